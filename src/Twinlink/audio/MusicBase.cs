using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// The background-music holder. Its source's clip, looping and start come with its template; the
/// game only ever sets the volume, to 1 or 0.
/// </summary>
public sealed class MusicBase : AudioHolder
{
    public static MusicBase? Instance { get; private set; }

    static MusicBase() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => Instance = null;

    public override void Awake()
    {
        if (StartUp(Instance, Settings.MUSIC))
            Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>A holder template whose source loops "sounds/music" from its first frame, at its level in the mix.</summary>
    public static GameObject CreateTemplate(string name = "MusicBase")
    {
        var template = GameObject.CreateTemplate(name);
        var source = template.AddComponent<AudioSource>();
        source.Clip = Resources.LoadClip(SoundClips.Path(SoundClips.Music));
        source.Loop = true;
        source.PlayOnAwake = true;
        // Under the effects, whatever the switch says.
        source.Gain = AudioMix.Music;
        template.AddComponent<MusicBase>();
        return template;
    }
}
