using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// The sound-effect holder. Every effect in the game plays once on its one audio source, mixed over
/// whatever still sounds; switching sound off sets that source's volume to 0, so effects still "play".
/// </summary>
public sealed class SoundBase : AudioHolder
{
    /// <summary>The clips the template loads, in slot order; each is assets/sounds/&lt;name&gt;.</summary>
    public static readonly IReadOnlyList<string> ClipNames = ["click", "getScore", "coins", "levelComplete", "lose", "win"];

    public static SoundBase? Instance { get; private set; }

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

    /// <summary>Plays <paramref name="clip"/> once on the holder's source at its current volume.</summary>
    public void PlayOneShot(AudioClip? clip) => Source.PlayOneShot(clip);

    /// <summary>
    /// A holder template as the home screen instantiates it: an audio source and the six clips from
    /// "sounds/". A missing clip file is logged by the loader and that slot stays silent.
    /// </summary>
    public static GameObject CreateTemplate(string name = "SoundBase")
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<AudioSource>();
        var holder = template.AddComponent<SoundBase>();
        holder.click = Resources.LoadClip("sounds/click");
        holder.getScore = Resources.LoadClip("sounds/getScore");
        holder.coins = Resources.LoadClip("sounds/coins");
        holder.levelComplete = Resources.LoadClip("sounds/levelComplete");
        holder.lose = Resources.LoadClip("sounds/lose");
        holder.win = Resources.LoadClip("sounds/win");
        return template;
    }
}
