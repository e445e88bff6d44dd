using System.Collections;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>A general effect player from the in-house library: plays one of its clips by name as a one-shot.</summary>
public sealed class SoundController : Behaviour, ISoundController
{
    public float volume = 1f;
    public AudioClip?[] audioClips = [];
    public AudioSource? source;
    public GameObject? go;

    /// <summary>
    /// Yields once, then gives the player its own child source "SoundAudioSource" at <see cref="volume"/>.
    /// The sequence can be reset and run again (each run makes a new source). The options are not read.
    /// </summary>
    public IEnumerator Initialize(object? options) => new InitializeSteps(this);

    public void Play(string sound)
    {
        var clip = ClipLibrary.Find(audioClips, sound);
        if (clip is not null && source)
            source!.PlayOneShot(clip);
    }

    public void PlayDelayed(string sound, float delay) => StartCoroutine(PlayAsync(sound, delay));

    public IEnumerator PlayAsync(string sound, float delay)
    {
        if (delay != 0f)
            yield return new WaitForSeconds(delay);
        Play(sound);
        yield return null;
    }

    public void Stop()
    {
        if (source)
            source!.Stop();
    }

    public IEnumerator StopAsync()
    {
        Stop();
        yield return null;
    }

    public void SaveSoundSettings()
    {
    }

    public void MuteSound(bool flag)
    {
    }

    public bool IsMuteSound() => false;

    private sealed class InitializeSteps(SoundController owner) : IEnumerator
    {
        private int step;

        public object? Current => null;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    return true;
                case 1:
                    step = 2;
                    var (go, source) = ClipLibrary.CreateSource(owner, "SoundAudioSource");
                    source.Volume = owner.volume;
                    owner.go = go;
                    owner.source = source;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }
}
