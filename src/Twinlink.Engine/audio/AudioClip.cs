namespace Twinlink.Engine;

/// <summary>A sound loaded by the audio device, named after its file (without the extension).</summary>
public sealed class AudioClip
{
    internal AudioClip(string name, ClipId id, float length = 0f)
    {
        Name = name;
        Id = id;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The device's clip; an invalid id plays silence.</summary>
    internal ClipId Id { get; }

    /// <summary>Length in seconds when known (0 otherwise).</summary>
    public float Length { get; }

    public override string ToString() => $"AudioClip '{Name}'";
}
