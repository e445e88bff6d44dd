using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// The sound-effect holder. Every effect in the game plays once on its one audio source, mixed over
/// whatever still sounds; switching sound off sets that source's volume to 0, so effects still "play".
/// </summary>
public sealed class SoundBase : AudioHolder
{
    // The effect slots in order, each with its clip's name.
    private static readonly (string Name, Func<SoundBase, AudioClip?> Get, Action<SoundBase, AudioClip?> Set)[] Slots =
    [
        (SoundClips.Click, h => h.click, (h, clip) => h.click = clip),
        (SoundClips.GetScore, h => h.getScore, (h, clip) => h.getScore = clip),
        (SoundClips.Coins, h => h.coins, (h, clip) => h.coins = clip),
        (SoundClips.LevelComplete, h => h.levelComplete, (h, clip) => h.levelComplete = clip),
        (SoundClips.Lose, h => h.lose, (h, clip) => h.lose = clip),
        (SoundClips.Win, h => h.win, (h, clip) => h.win = clip),
    ];

    /// <summary>The clips the template loads, in slot order; each is assets/sounds/&lt;name&gt;.</summary>
    public static readonly IReadOnlyList<string> ClipNames = Array.ConvertAll(Slots, s => s.Name);

    public static SoundBase? Instance { get; private set; }

    static SoundBase() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => Instance = null;

    public AudioClip? click;
    public AudioClip? getScore;
    public AudioClip? coins;
    public AudioClip? levelComplete;
    public AudioClip? lose;
    public AudioClip? win;

    public override void Awake()
    {
        if (StartUp(Instance, Settings.SOUND))
            Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Plays <paramref name="clip"/> once on the holder's source at its current volume, at the clip's level in the mix.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null)
            Source.PlayOneShot(clip, AudioMix.Effect(clip.Name));
    }

    /// <summary>The clip in the slot named <paramref name="name"/> (one of <see cref="ClipNames"/>), or null.</summary>
    public AudioClip? Clip(string name)
    {
        foreach (var slot in Slots)
        {
            if (slot.Name == name)
                return slot.Get(this);
        }
        return null;
    }

    /// <summary>
    /// A holder template as the home screen instantiates it: an audio source and the six clips from
    /// "sounds/". A missing clip file is logged by the loader and that slot stays silent.
    /// </summary>
    public static GameObject CreateTemplate(string name = "SoundBase")
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<AudioSource>();
        var holder = template.AddComponent<SoundBase>();
        foreach (var slot in Slots)
            slot.Set(holder, Resources.LoadClip(SoundClips.Path(slot.Name)));
        return template;
    }
}
