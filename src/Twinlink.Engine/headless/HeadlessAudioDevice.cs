namespace Twinlink.Engine;

/// <summary>
/// An audio device that makes no sound but keeps time: a voice "plays" for its clip's length
/// (WAV files; other clips last one frame) advanced by the fixed frame time, and loops forever.
/// Set <see cref="Available"/> false to act like a machine without a sound card.
/// </summary>
internal sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (string Path, float Length)> clips = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> ended = [];
    private readonly Func<float> frameTime;
    private int nextClip = 1;
    private int nextVoice = 1;

    public HeadlessAudioDevice(Func<float> frameTime) => this.frameTime = frameTime;

    public bool Available { get; set; } = true;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount => voices.Count;

    public float VolumeOf(VoiceId voice) => voices.TryGetValue(voice.Value, out var v) ? v.Volume : 0f;

    public ClipId LoadClip(string path)
    {
        if (!Available)
            return default;
        if (!File.Exists(path))
        {
            Log.Warning($"Audio: no file '{LogText.Escape(path)}'");
            return default;
        }
        var length = Resources.WaveLength(path);
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && length <= 0)
        {
            Log.Warning($"Audio: '{LogText.Escape(path)}' is not a readable WAV file");
            return default;
        }
        var id = nextClip++;
        clips[id] = (path, length);
        return new ClipId(id);
    }

    public VoiceId Play(ClipId clip, float volume, bool loop)
    {
        if (!Available || !clips.TryGetValue(clip.Value, out var info))
            return default;
        var id = nextVoice++;
        voices[id] = new Voice { Remaining = info.Length, Loop = loop, Volume = volume };
        return new VoiceId(id);
    }

    public void Stop(VoiceId voice) => voices.Remove(voice.Value);

    public void SetVolume(VoiceId voice, float volume)
    {
        if (voices.TryGetValue(voice.Value, out var v))
            v.Volume = volume;
    }

    public bool IsPlaying(VoiceId voice) => voices.ContainsKey(voice.Value);

    public void Update()
    {
        var dt = frameTime();
        foreach (var (id, v) in voices)
        {
            if (v.Loop)
                continue;
            v.Remaining -= dt;
            if (v.Remaining <= 0)
                ended.Add(id);
        }
        foreach (var id in ended)
            voices.Remove(id);
        ended.Clear();
    }

    private sealed class Voice
    {
        public float Remaining;
        public bool Loop;
        public float Volume;
    }
}
