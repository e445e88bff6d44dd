/*
 * Contract for effects played by name, where Initialize runs first to create SoundController's
 * source.
 */
using System.Collections;

namespace Twinlink.Audio;

/// <summary>An effect player that plays clips by name.</summary>
public interface ISoundController
{
    IEnumerator Initialize(object? options);

    void Play(string sound);

    /// <summary>
    /// SoundController starts PlayAsync as a coroutine itself, so callers need not step it.
    /// </summary>
    void PlayDelayed(string sound, float delay);

    IEnumerator PlayAsync(string sound, float delay);

    void Stop();

    IEnumerator StopAsync();

    void SaveSoundSettings();

    void MuteSound(bool flag);

    bool IsMuteSound();
}
