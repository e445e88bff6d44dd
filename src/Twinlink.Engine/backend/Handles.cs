namespace Twinlink.Engine;

/// <summary>A texture loaded by the backend; <see cref="Id"/> 0 means none (missing or failed file).</summary>
public readonly record struct TextureInfo(int Id, int Width, int Height)
{
    public static readonly TextureInfo None = new(0, 0, 0);
    public bool IsValid => Id != 0;
}

/// <summary>A font loaded by the backend; 0 is the backend's built-in Latin font.</summary>
public readonly record struct FontId(int Value);

/// <summary>A sound clip loaded by the backend; 0 means none (it plays silence).</summary>
internal readonly record struct ClipId(int Value)
{
    public bool IsValid => Value != 0;
}

/// <summary>One playing instance of a clip; 0 means nothing is playing.</summary>
internal readonly record struct VoiceId(int Value);
