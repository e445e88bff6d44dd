using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>
/// Sound through raylib's miniaudio. One-shots play from in-memory sounds, with aliases so the same
/// clip can overlap itself; looping clips play as streams, which wrap inside the decoder and so loop
/// without a gap. With no device every call is silent.
/// </summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    // Enough for a burst of clicks and score sounds; a further play takes over the oldest.
    private const int MaxInstancesPerClip = 8;

    private readonly List<Clip> clips = [];
    private readonly Dictionary<int, Voice> voices = [];
    private int nextVoice = 1;

    private RaylibAudio(bool available) => Available = available;

    public bool Available { get; }

    /// <summary>Opens the default output device; when none opens, logs one line and stays silent.</summary>
    public static RaylibAudio Open(bool mute)
    {
        if (mute)
        {
            Log.Info("audio: muted from the command line; the game runs silent");
            return new RaylibAudio(false);
        }
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("audio: no output device could be opened; the game runs silent");
            return new RaylibAudio(false);
        }
        return new RaylibAudio(true);
    }

    public ClipId LoadClip(string path)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return LoadClipUncounted(path);
        }
        finally
        {
            StartTimeline.Sounds.Add(started);
        }
    }

    private ClipId LoadClipUncounted(string path)
    {
        int known = clips.FindIndex(c => c.Path == path);
        if (known >= 0)
            return new ClipId(known + 1);
        if (!File.Exists(path))
        {
            Log.Warning($"sound not found: {LogText.Escape(path)}");
            return new ClipId(0);
        }
        // A WAV file's length is in its header: its samples are first read when it plays (a damaged
        // body is then named and the clip stays silent), so the start does not decode every sound
        // (the music alone is 3 MB).
        float headerLength = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? Resources.WaveLength(path) : 0f;
        if (headerLength > 0)
        {
            clips.Add(new Clip(path, headerLength));
            return new ClipId(clips.Count);
        }
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warning($"sound cannot be read: {LogText.Escape(path)}");
            return new ClipId(0);
        }
        // Raylib-cs keeps the old field name; raylib fills it with frames (samples per channel).
        var clip = new Clip(path, wave.SampleCount / (float)wave.SampleRate);
        // The samples are decoded again on the first one-shot: a clip that only ever loops (the music)
        // streams from its file and never holds its whole length in memory.
        Raylib.UnloadWave(wave);
        clips.Add(clip);
        return new ClipId(clips.Count);
    }

    /// <summary>The length of a loaded clip in seconds (0 for none).</summary>
    public float Duration(ClipId clip) => ClipOf(clip)?.Duration ?? 0f;

    public VoiceId Play(ClipId clip, float volume, bool loop)
    {
        var c = ClipOf(clip);
        if (!Available || c == null || c.Broken)
            return new VoiceId(0);
        int id = nextVoice++;
        if (loop)
        {
            var music = Raylib.LoadMusicStream(c.Path);
            if (!Raylib.IsMusicValid(music))
            {
                c.Broken = true;
                Log.Warning($"sound cannot be streamed: {LogText.Escape(c.Path)}");
                return new VoiceId(0);
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            Raylib.PlayMusicStream(music);
            voices[id] = new Voice(null, music);
            return new VoiceId(id);
        }

        var instance = FreeInstance(c);
        if (instance == null)
        {
            // Read once at load but not now (changed on disk): say so once, then stay silent.
            c.Broken = true;
            Log.Warning($"sound cannot be read: {LogText.Escape(c.Path)}");
            return new VoiceId(0);
        }
        instance.Owner = id;
        Raylib.SetSoundVolume(instance.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(instance.Sound);
        voices[id] = new Voice(instance, null);
        return new VoiceId(id);
    }

    private static Instance? FreeInstance(Clip clip)
    {
        if (clip.Instances.Count == 0)
        {
            var sound = Raylib.LoadSound(clip.Path);
            if (!Raylib.IsSoundValid(sound))
                return null;
            clip.Instances.Add(new Instance(sound));
        }
        foreach (var i in clip.Instances)
        {
            if (!Raylib.IsSoundPlaying(i.Sound))
                return i;
        }
        if (clip.Instances.Count < MaxInstancesPerClip)
        {
            var alias = new Instance(Raylib.LoadSoundAlias(clip.Instances[0].Sound)) { IsAlias = true };
            clip.Instances.Add(alias);
            return alias;
        }
        var oldest = clip.Instances.MinBy(i => i.Owner)!;
        Raylib.StopSound(oldest.Sound);
        return oldest;
    }

    public void Stop(VoiceId voice)
    {
        if (!voices.Remove(voice.Value, out var v))
            return;
        if (v.Music is { } music)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        else if (v.Instance is { } i && i.Owner == voice.Value)
        {
            Raylib.StopSound(i.Sound);
        }
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        if (!voices.TryGetValue(voice.Value, out var v))
            return;
        float level = Math.Clamp(volume, 0f, 1f);
        if (v.Music is { } music)
            Raylib.SetMusicVolume(music, level);
        else if (v.Instance is { } i && i.Owner == voice.Value)
            Raylib.SetSoundVolume(i.Sound, level);
    }

    public bool IsPlaying(VoiceId voice)
    {
        if (!voices.TryGetValue(voice.Value, out var v))
            return false;
        if (v.Music is { } music)
            return Raylib.IsMusicStreamPlaying(music);
        return v.Instance is { } i && i.Owner == voice.Value && Raylib.IsSoundPlaying(i.Sound);
    }

    /// <summary>Seconds into a looping voice's clip (for the audio check).</summary>
    public float StreamPosition(VoiceId voice) =>
        voices.TryGetValue(voice.Value, out var v) && v.Music is { } m ? Raylib.GetMusicTimePlayed(m) : 0f;

    /// <summary>Moves a looping voice to <paramref name="seconds"/> into its clip (for the audio check).</summary>
    public void SeekStream(VoiceId voice, float seconds)
    {
        if (voices.TryGetValue(voice.Value, out var v) && v.Music is { } m)
            Raylib.SeekMusicStream(m, seconds);
    }

    public void Update()
    {
        if (!Available)
            return;
        List<int>? finished = null;
        foreach (var (id, v) in voices)
        {
            if (v.Music is { } music)
                Raylib.UpdateMusicStream(music);
            else if (v.Instance is not { } i || i.Owner != id || !Raylib.IsSoundPlaying(i.Sound))
                (finished ??= []).Add(id);
        }
        if (finished != null)
        {
            foreach (int id in finished)
                voices.Remove(id);
        }
    }

    private Clip? ClipOf(ClipId clip) => clip.Value > 0 && clip.Value <= clips.Count ? clips[clip.Value - 1] : null;

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList())
            Stop(new VoiceId(id));
        foreach (var clip in clips)
        {
            // Aliases share the first sound's samples, so they go first.
            foreach (var i in clip.Instances.Where(i => i.IsAlias))
                Raylib.UnloadSoundAlias(i.Sound);
            foreach (var i in clip.Instances.Where(i => !i.IsAlias))
                Raylib.UnloadSound(i.Sound);
        }
        clips.Clear();
        if (Available)
            Raylib.CloseAudioDevice();
    }

    private sealed class Clip(string path, float duration)
    {
        public string Path { get; } = path;
        public float Duration { get; } = duration;
        public List<Instance> Instances { get; } = [];
        public bool Broken { get; set; }
    }

    private sealed class Instance(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public bool IsAlias { get; init; }

        /// <summary>The voice that last started this instance; an older voice no longer owns it.</summary>
        public int Owner { get; set; }
    }

    private readonly record struct Voice(Instance? Instance, Music? Music);
}
