namespace Twinlink.Engine;

/// <summary>
/// Sound output. When no device could be opened, <see cref="Available"/> is false and every call is a
/// silent no-op, so the game runs the same with or without sound.
/// </summary>
internal interface IAudioDevice
{
    bool Available { get; }

    /// <summary>Loads a WAV/OGG clip; a missing or damaged file gives clip 0 (silent) and one log line.</summary>
    ClipId LoadClip(string path);

    /// <summary>Starts a clip; with <paramref name="loop"/> it repeats seamlessly until stopped.</summary>
    VoiceId Play(ClipId clip, float volume, bool loop);

    void Stop(VoiceId voice);

    void SetVolume(VoiceId voice, float volume);

    bool IsPlaying(VoiceId voice);

    /// <summary>Called once per frame (streams refill here).</summary>
    void Update();
}
