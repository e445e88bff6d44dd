/*
 * Checks what an AudioSource starts, reports and ends, using two silent WAV files written to a
 * temporary folder. The constructor writes a 0.1-second click and a 1-second music clip, then
 * gives the folder to the host as its root, so Resources.Load finds them by path without
 * extension. The tests compare two views: PlayingCount, what the device is playing now, and
 * Sounds, the log of what was started.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class AudioSourceTest : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("twinlink-audio-");
    private readonly HeadlessHost host;

    public AudioSourceTest()
    {
        AssetFiles.Wav(Path.Combine(root.FullName, "sounds/click.wav"), 0.1f);
        AssetFiles.Wav(Path.Combine(root.FullName, "sounds/music.wav"), 1f);
        host = new HeadlessHost(root.FullName);
    }

    public void Dispose()
    {
        // The host has this folder as its root, so it goes before the folder does.
        host.Dispose();
        root.Delete(recursive: true);
    }

    [Fact]
    public void OneShotsMixOverTheClipAndEndAfterTheirLength()
    {
        var source = new GameObject("sound").AddComponent<AudioSource>();
        var click = Resources.Load<AudioClip>("sounds/click")!;
        source.Clip = Resources.Load<AudioClip>("sounds/music");
        source.Loop = true;
        source.Play();
        source.PlayOneShot(click);
        source.PlayOneShot(click, 0.5f);
        Assert.Equal(3, host.Headless.Audio.PlayingCount);

        // Both clicks last 0.1 seconds and are over after 0.2; the looping music remains, so the
        // count falls from 3 to 1.
        host.StepSeconds(0.2f);
        Assert.Equal(1, host.Headless.Audio.PlayingCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(
            [new PlayedSound("music", 1f, false, true, 0), new PlayedSound("click", 1f, true, false, 0), new PlayedSound("click", 0.5f, true, false, 0)],
            host.Sounds);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeAndMuteReachWhatIsPlayingAndMutedSoundsAreStillReportedAtZero()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("sounds/music");
        source.Loop = true;
        source.Play();
        source.Volume = 0.25f;
        Assert.Equal(1, host.Headless.Audio.PlayingCount);
        source.Mute = true;
        source.PlayOneShot(Resources.Load<AudioClip>("sounds/click"));
        Assert.Equal(0f, host.Sounds[^1].Volume);
        // Volume is clamped to 1 at the top.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void PlayDelayedStartsAfterTheDelayAndCountsAsPlayingMeanwhile()
    {
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("sounds/music");
        source.PlayDelayed(0.5f);
        Assert.True(source.IsPlaying);
        // The delay of 0.5 seconds is 30 frames at 60 a second: silent after 29, started on the
        // thirtieth.
        host.StepFrames(29);
        Assert.Empty(host.Sounds);
        host.StepFrames(1);
        Assert.Equal(30, Assert.Single(host.Sounds).Frame);
        // The clip lasts 1 second and does not loop, so 1.1 seconds outlast it.
        host.StepSeconds(1.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void WithoutADeviceSourcesStaySilentButBehaveTheSame()
    {
        host.Headless.Audio.Available = false;
        var source = new GameObject("sound").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("click", default));
        source.Clip = new AudioClip("music", default);
        source.Play();
        // Nothing plays on the device, yet both starts are still logged, in order.
        Assert.Equal(0, host.Headless.Audio.PlayingCount);
        Assert.Equal(["click", "music"], host.Sounds.Select(s => s.ClipName));
        Assert.False(source.IsPlaying);
    }
}
