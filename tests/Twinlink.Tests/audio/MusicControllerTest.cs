/*
 * Drives one MusicController on a headless host whose clock moves in fixed steps of a sixtieth of
 * a second, so delays, fades and coroutine endings can be checked to the frame. The constructor
 * supplies the player with two clips, but its audio source exists only after the Initialize
 * coroutine has run and one frame has passed. Tests therefore call the Initialize helper first,
 * then act, step the host and compare the player's flags with the sounds the host recorded.
 */
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Audio;

[Collection("Singletons")]
public sealed class MusicControllerTest : IDisposable
{
    /// <summary>
    /// The fade test puts this same step into its formula, so host and expectation must share one
    /// value.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private readonly HeadlessHost host = new(AssetFiles.Root, FrameTime);
    private readonly MusicController player;

    public MusicControllerTest()
    {
        player = new GameObject("player").AddComponent<MusicController>();
        player.audioClips = [Resources.LoadClip("sounds/music"), Resources.LoadClip("sounds/click")];
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Must run before a test uses player.source, which stays null until the stepped frame.
    /// </summary>
    private void Initialize()
    {
        player.StartCoroutine(player.Initialize(null));
        host.StepFrames(1);
    }

    [Fact]
    public void InitializeAddsItsOwnSourceOneFrameLater()
    {
        player.StartCoroutine(player.Initialize(null));
        // Starting the coroutine is not enough: the source appears only when the host steps.
        Assert.Null(player.source);

        host.StepFrames(1);

        Assert.NotNull(player.source);
        Assert.Equal("MusicAudioSource", player.go!.Name);
        Assert.Same(player.Transform, player.go.Transform.Parent);
        Assert.Same(player.source, player.go.GetComponent<AudioSource>());
    }

    [Fact]
    public void FadeInStartsSilentAndClosesTheGapByFrameTimeTimesFadeTimeEachFrame()
    {
        Initialize();
        player.shouldFadeIn = true;

        player.Play("music", loop: true, delay: 0f);
        // The fade begins at 0, yet the clip already counts as started and is listed by the host
        // at volume 0.
        Assert.Equal(0f, player.source!.Volume);
        Assert.Contains(host.Sounds, s => s is { ClipName: "music", Loop: true, Volume: 0f });

        float previous = 0f;
        // The steps add up to the 600 frames in the formula below. Each frame closes 1/60 * 0.15 =
        // 0.0025 of the remaining gap, giving about 0.14 after 60 frames and 0.78 after 600, so
        // the volume nears 1 without a fixed end time.
        foreach (int frames in new[] { 60, 540 })
        {
            host.StepFrames(frames);
            Assert.True(player.source.Volume > previous);
            previous = player.source.Volume;
        }
        // fadeTime 0.15 is a rate: after n frames the volume is 1 - (1 - dt * 0.15)^n.
        Assert.Equal(1f - MathF.Pow(1f - FrameTime * 0.15f, 600), player.source.Volume, 3);
        Assert.Equal(player.currentVolume, player.source.Volume);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void WithoutFadeInPlayStartsAtTheVolume()
    {
        Initialize();
        player.SetVolume(0.6f);

        player.Play("music", loop: false, delay: 0f);

        Assert.Equal(0.6f, player.source!.Volume);
        Assert.False(player.source.Loop);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void AnUnknownClipPlaysNothing()
    {
        Initialize();

        player.Play("Music", loop: true, delay: 0f);   // names match exactly
        player.StartCoroutine(player.PlayAsync("nope", true, 0f));

        Assert.Empty(host.Sounds);
        Assert.False(player.isPlaying);
        // A missing clip is ignored quietly: no warning or error may be logged for it.
        Assert.DoesNotContain(host.LogLines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void DelayedPlayStartsAfterTheDelayAndCountsAsPlayingWhileWaiting()
    {
        Initialize();

        player.Play("music", loop: true, delay: 0.5f);
        // Stops just short of the 0.5 s delay; the later 0.1 s brings the total to 0.55 s and
        // crosses it.
        host.StepSeconds(0.45f);
        Assert.Empty(host.Sounds);
        // The flag covers the waiting time too, so it cannot be read as proof that sound is coming
        // out.
        Assert.True(player.isPlaying);

        host.StepSeconds(0.1f);
        Assert.Single(host.Sounds, s => s.ClipName == "music");
    }

    [Fact]
    public void PlayAsyncWaitsTheDelayThenPlaysAndEndsAFrameLater()
    {
        Initialize();

        var routine = player.StartCoroutine(player.PlayAsync("click", false, 0.25f));
        host.StepSeconds(0.2f);
        Assert.Empty(host.Sounds);

        // At 0.2 s of a 0.25 s delay about three frames remain, so the limit of 30 only keeps a
        // failure from running on.
        host.StepUntil(() => host.Sounds.Count > 0, 30);
        Assert.Single(host.Sounds, s => s.ClipName == "click" && !s.OneShot);
        // The routine is still alive in the frame where the clip starts and finishes on the next
        // one.
        Assert.False(routine.IsDone);
        host.StepFrames(1);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void PlayingClearsWhenAClipEndsOrIsStopped()
    {
        Initialize();

        player.Play("click", loop: false, delay: 0f);
        // The clip lasts between five and six frames, well inside the limit of 30.
        Assert.True(host.StepUntil(() => !player.isPlaying, 30));   // the 0.09 s clip ran out

        player.Play("music", loop: true, delay: 0f);
        player.StartCoroutine(player.StopAsync());
        // StopAsync silences the source at once but clears the flag a frame later, whereas Stop,
        // checked below, does both immediately.
        Assert.False(player.source!.IsPlaying);
        Assert.True(player.isPlaying);
        host.StepFrames(1);
        Assert.False(player.isPlaying);

        player.Play("music", loop: true, delay: 0f);
        player.Stop();
        Assert.False(player.isPlaying);
        Assert.False(player.source.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.7f, 1f, false)]
    [InlineData(-3f, 0f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void SetVolumeClampsAndMutesAtZeroEvenWhenNothingPlays(float value, float stored, bool muted)
    {
        Initialize();

        player.SetVolume(value);

        // Values are clamped to 0 through 1 before they are stored: 1.7 becomes 1, and -3 becomes
        // 0, which also mutes the source.
        Assert.Equal(stored, player.GetVolume());
        Assert.Equal(muted, player.source!.Mute);
        // Nothing is playing here, and the volume message is logged only during playback, as the
        // next test shows.
        Assert.DoesNotContain(host.LogLines, l => l.Message.StartsWith("Volumn", StringComparison.Ordinal));
    }

    [Fact]
    public void SetVolumeWhilePlayingLogsAndAppliesTheValue()
    {
        Initialize();
        player.Play("music", loop: true, delay: 0f);

        player.SetVolume(0.5f);

        Assert.Equal(0.5f, player.source!.Volume);
        // The text is compared exactly, so the spelling must match what the player logs.
        Assert.Contains((LogLevel.Info, "Volumn 0.5"), host.LogLines);
    }

    [Fact]
    public void SettingsHooksDoNothing()
    {
        Initialize();
        // The call is accepted but changes nothing: neither the query nor the source reports a
        // mute afterwards.
        player.MuteMusic(true);
        player.SaveSoundSettings();

        Assert.False(player.IsMuteMusic());
        Assert.False(player.source!.Mute);
    }
}
