using Twinlink.Engine;

namespace Twinlink.Audio;

internal static class ClipLibrary
{
    /// <summary>The first clip named exactly <paramref name="name"/>, or null.</summary>
    public static AudioClip? Find(AudioClip?[]? clips, string name)
    {
        if (clips is null)
            return null;
        foreach (var clip in clips)
        {
            if (clip is not null && string.Equals(clip.Name, name, StringComparison.Ordinal))
                return clip;
        }
        return null;
    }

    /// <summary>A child object carrying a fresh audio source, both named <paramref name="name"/>.</summary>
    public static (GameObject go, AudioSource source) CreateSource(Component owner, string name)
    {
        var go = new GameObject(name, owner.Transform);
        var source = go.AddComponent<AudioSource>();
        source.Name = name;
        return (go, source);
    }
}
