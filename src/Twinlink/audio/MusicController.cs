using System.Collections;
using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// A general music player from the in-house library: plays one of its clips by name, optionally
/// fading in. <see cref="fadeTime"/> is a rate per second, not a duration: each frame the volume
/// closes the fraction (frame time x fadeTime) of its gap to <see cref="volume"/>.
/// </summary>
public sealed class MusicController : Behaviour, IMusicController
{
    public float volume = 1f;
    public bool shouldFadeIn;
    public float fadeTime = 0.15f;
    public AudioClip?[] audioClips = [];
    public AudioSource? source;
    public GameObject? go;
    public bool isPlaying;
    public float currentVolume;

    /// <summary>Waits one frame, then gives the player its own child source "MusicAudioSource". The options are not read.</summary>
    public IEnumerator Initialize(object? options)
    {
        yield return null;
        (go, source) = ClipLibrary.CreateSource(this, "MusicAudioSource");
    }

    public void Play(string sound, bool loop, float delay)
    {
        var clip = ClipLibrary.Find(audioClips, sound);
        if (clip is null || !source)
            return;
        source!.Clip = clip;
        if (shouldFadeIn)
        {
            source.Volume = 0f;
            currentVolume = 0f;
        }
        else
        {
            source.Volume = volume;
        }
        source.Loop = loop;
        source.PlayDelayed(delay);
        isPlaying = true;
    }

    public IEnumerator PlayAsync(string sound, bool loop, float delay)
    {
        if (delay != 0f)
            yield return new WaitForSeconds(delay);
        Play(sound, loop, 0f);
        yield return null;
    }

    public void Stop()
    {
        if (source)
            source!.Stop();
        isPlaying = false;
    }

    /// <summary>Stops the source and ends one frame later; <see cref="isPlaying"/> clears at the next frame update.</summary>
    public IEnumerator StopAsync()
    {
        if (source)
            source!.Stop();
        yield return null;
    }

    public override void Update()
    {
        if (!isPlaying || !source)
            return;
        if (shouldFadeIn)
        {
            float t = Math.Clamp(Time.DeltaTime * fadeTime, 0f, 1f);
            currentVolume = Math.Clamp(currentVolume + (volume - currentVolume) * t, 0f, 1f);
            source!.Volume = currentVolume;
        }
        if (!source!.IsPlaying)
            isPlaying = false;
    }

    public float GetVolume() => volume;

    public void SetVolume(float v)
    {
        volume = Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f);
        if (source)
            source!.Mute = volume == 0f;
        if (isPlaying)
        {
            Log.Info("Volumn " + volume.ToString(CultureInfo.InvariantCulture));
            if (source)
                source!.Volume = volume;
        }
    }

    public void SaveSoundSettings()
    {
    }

    public void MuteMusic(bool flag)
    {
    }

    public bool IsMuteMusic() => false;
}
