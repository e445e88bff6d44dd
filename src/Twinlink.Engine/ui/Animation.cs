namespace Twinlink.Engine;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object, advanced once per frame with the tweens.
/// One clip plays at a time; playing another replaces it. An animation on an inactive object or
/// a disabled component holds still.
/// </summary>
public sealed class Animation : Behaviour, IFrameTicker
{
    private Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private float time;
    private bool registered;

    /// <summary>The clip <see cref="Play()"/> plays and, with <see cref="PlayAutomatically"/>, starts on the first frame.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => playing is not null;

    /// <summary>Seconds into the playing clip.</summary>
    public float CurrentTime => time;

    public string? CurrentClipName => playing?.Name;

    public int ClipCount => clips.Count;

    public void AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        Clip ??= clip;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    public bool IsPlayingClip(string name) => playing is not null && playing.Name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the clip of that name from its start, showing its first values at once; false (and a warning) when there is none.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"The animation state {name} could not be played because it couldn't be found!");
            return false;
        }
        playing = clip;
        time = 0f;
        clip.Sample(GameObject, 0f);
        Register();
        return true;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => playing = null;

    public override void Start()
    {
        if (PlayAutomatically && playing is null)
            Play();
    }

    public override void OnEnable() => Register();

    public override void OnDisable() => Unregister();

    public override void OnDestroy() => Unregister();

    public override void OnCloned(Component source)
    {
        clips = new Dictionary<string, AnimationClip>(clips, StringComparer.Ordinal);
        playing = null;
        time = 0f;
        registered = false;
    }

    void IFrameTicker.Tick(float dt)
    {
        var clip = playing;
        if (clip is null || !IsActiveAndEnabled)
            return;
        time += dt;
        if (time >= clip.Length)
        {
            if (clip.WrapMode == WrapMode.Loop && clip.Length > 0f)
            {
                time %= clip.Length;
            }
            else
            {
                clip.Sample(GameObject, clip.Length);
                playing = null;
                return;
            }
        }
        clip.Sample(GameObject, time);
    }

    private void Register()
    {
        if (registered || !IsActiveAndEnabled)
            return;
        registered = true;
        GameHost.Require().Tweens.AddTicker(this);
    }

    private void Unregister()
    {
        if (!registered)
            return;
        registered = false;
        GameHost.Current?.Tweens.RemoveTicker(this);
    }
}
