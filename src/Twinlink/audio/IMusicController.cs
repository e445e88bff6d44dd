/*
 * Contract for playing named music, whose IEnumerator methods do nothing until they are stepped as
 * coroutines.
 */
using System.Collections;

namespace Twinlink.Audio;

/// <summary>A music player that plays clips by name.</summary>
public interface IMusicController
{
    IEnumerator Initialize(object? options);

    void Play(string sound, bool loop, float delay);

    IEnumerator PlayAsync(string sound, bool loop, float delay);

    void Stop();

    IEnumerator StopAsync();

    float GetVolume();

    /// <summary>
    /// MusicController clamps v to 0..1 and takes NaN as 0.
    /// </summary>
    void SetVolume(float v);

    void SaveSoundSettings();

    void MuteMusic(bool flag);

    bool IsMuteMusic();
}
