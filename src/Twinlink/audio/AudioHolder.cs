using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// What the music and sound holders share: one audio source on the holder's object, a volume of 1 or 0
/// from a preference, and the first live holder of each kind staying in charge for the whole run.
/// </summary>
public abstract class AudioHolder : Behaviour
{
    private AudioSource? source;

    /// <summary>The object's audio source (added when the object came without one).</summary>
    public AudioSource Source => source ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    /// <summary>The source's volume: 1 or 0 in this game.</summary>
    public float Volume
    {
        get => Source.Volume;
        set => Source.Volume = value;
    }

    /// <summary>
    /// Start-up of a holder: a second one leaves the registered holder (and its volume) alone and stays
    /// inert, its source switched off; the first takes its volume from <paramref name="preferenceKey"/>, survives screen loads and
    /// registers itself.
    /// </summary>
    protected bool StartUp(AudioHolder? registered, string preferenceKey)
    {
        if (registered)
        {
            // An extra holder must not sound on its own (a second music track playing over the first).
            Source.Enabled = false;
            return false;
        }
        Volume = AudioPrefs.VolumeFor(AudioPrefs.IsOn(preferenceKey));
        DontDestroyOnLoad(GameObject);
        return true;
    }
}
