namespace Twinlink.Engine;

/// <summary>
/// Plays clips on its object. <see cref="Play"/> starts <see cref="Clip"/> (replacing what the
/// source was playing), <see cref="PlayOneShot"/> mixes a clip over whatever sounds. The effective
/// volume is <see cref="Volume"/> times <see cref="Gain"/>, or 0 while <see cref="Mute"/>; changing
/// any of them reaches the sounds already playing. Without an audio device everything is silent and otherwise the same.
/// </summary>
public sealed class AudioSource : Behaviour, IFrameTicker
{
    private List<(VoiceId Voice, float Scale)> oneShots = [];
    private VoiceId voice;
    private float volume = 1f;
    private float gain = 1f;
    private bool mute;
    private double delayedStart = -1;
    private bool ticking;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> on the component's first frame.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>
    /// 0..1, a fixed mix level under <see cref="Volume"/>: the part of the loudness that belongs to the
    /// clip's place in the mix, not to the player's switch.
    /// </summary>
    public float Gain
    {
        get => gain;
        set
        {
            gain = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while <see cref="Clip"/> sounds, or waits to start after <see cref="PlayDelayed"/>.</summary>
    public bool IsPlaying
    {
        get
        {
            if (delayedStart >= 0)
                return true;
            var device = Device;
            return voice.Value != 0 && device is not null && device.IsPlaying(voice);
        }
    }

    private float EffectiveVolume => mute ? 0f : volume * gain;

    private static IAudioDevice? Device => GameHost.Current?.Backend.Audio;

    public override void Start()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    public override void OnCloned(Component source)
    {
        voice = default;
        delayedStart = -1;
        ticking = false;
        oneShots = [];
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, stopping what this source played with Play.</summary>
    public void Play()
    {
        delayedStart = -1;
        StopVoice();
        var clip = Clip;
        if (clip is null)
            return;
        Report(clip, oneShot: false, Loop);
        var device = Device;
        if (device is { Available: true } && clip.Id.IsValid)
            voice = device.Play(clip.Id, EffectiveVolume, Loop);
    }

    /// <summary>Starts <see cref="Clip"/> after <paramref name="seconds"/> of game time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0f)
        {
            Play();
            return;
        }
        StopVoice();
        delayedStart = Time.ElapsedAsDouble + seconds;
        if (!ticking)
        {
            ticking = true;
            GameHost.Require().Tweens.AddTicker(this);
        }
    }

    /// <summary>Stops <see cref="Clip"/> (and a pending delayed start); one-shots play out.</summary>
    public void Stop()
    {
        delayedStart = -1;
        StopVoice();
    }

    /// <summary>Plays a clip once over whatever sounds, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
            return;
        volumeScale = Math.Clamp(volumeScale, 0f, 1f);
        Report(clip, oneShot: true, loop: false, volumeScale);
        var device = Device;
        if (device is not { Available: true } || !clip.Id.IsValid)
            return;
        oneShots.RemoveAll(v => !device.IsPlaying(v.Voice));
        oneShots.Add((device.Play(clip.Id, EffectiveVolume * volumeScale, false), volumeScale));
    }

    public override void OnDisable()
    {
        Stop();
        var device = Device;
        if (device is not null)
        {
            foreach (var (v, _) in oneShots)
                device.Stop(v);
        }
        oneShots.Clear();
    }

    public override void OnDestroy() => StopTicking();

    void IFrameTicker.Tick(float dt)
    {
        if (delayedStart < 0)
        {
            StopTicking();
            return;
        }
        if (IsDestroyed)
        {
            StopTicking();
            return;
        }
        if (Time.ElapsedAsDouble + 1e-6 >= delayedStart)
        {
            delayedStart = -1;
            StopTicking();
            Play();
        }
    }

    private void StopTicking()
    {
        if (!ticking)
            return;
        ticking = false;
        GameHost.Current?.Tweens.RemoveTicker(this);
    }

    private void StopVoice()
    {
        if (voice.Value != 0)
            Device?.Stop(voice);
        voice = default;
    }

    private void ApplyVolume()
    {
        var device = Device;
        if (device is not { Available: true })
            return;
        if (voice.Value != 0)
            device.SetVolume(voice, EffectiveVolume);
        foreach (var (v, scale) in oneShots)
            device.SetVolume(v, EffectiveVolume * scale);
    }

    private void Report(AudioClip clip, bool oneShot, bool loop, float scale = 1f) =>
        GameHost.Current?.SoundPlayed?.Invoke(new PlayedSound(clip.Name, EffectiveVolume * scale, oneShot, loop, Time.FrameCount));
}
