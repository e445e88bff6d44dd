/*
 * Runs SoundController inside a headless engine host and judges it by the sounds the host
 * recorded. Each test gets a fresh host and a player holding two clips. Playback tests first start
 * Initialize and step a frame, because the audio source exists only after the coroutine's single
 * yield.
 */
using System.Collections;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Audio;

[Collection("Singletons")]
public sealed class SoundControllerTest : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up before any GameObject
    /// or clip is created.
    /// </summary>
    private readonly HeadlessHost host = new(AssetFiles.Root);
    private readonly SoundController player;

    public SoundControllerTest()
    {
        player = new GameObject("effects").AddComponent<SoundController>();
        player.audioClips = [Resources.LoadClip("sounds/click"), Resources.LoadClip("sounds/coins")];
    }

    public void Dispose() => host.Dispose();

    private int SourceObjects() =>
        player.Transform.Children.Count(c => c.GameObject.Name == "SoundAudioSource" && c.GameObject.GetComponent<AudioSource>() is not null);

    [Fact]
    public void InitializeYieldsOnceThenAddsASourceAtThePlayersVolume()
    {
        player.volume = 0.4f;
        player.StartCoroutine(player.Initialize(null));
        // StartCoroutine has run only to the yield here, so the source appears with the next
        // frame.
        Assert.Null(player.source);

        host.StepFrames(1);

        Assert.Equal(0.4f, player.source!.Volume);
        Assert.Equal("SoundAudioSource", player.go!.Name);
        Assert.Equal(1, SourceObjects());
    }

    [Fact]
    public void InitializeCanBeResetAndRunAgain()
    {
        IEnumerator steps = player.Initialize(null);
        Assert.True(steps.MoveNext());
        Assert.False(steps.MoveNext());
        var first = player.source;

        // Enumerators of C# iterator methods throw NotSupportedException on Reset, so Initialize
        // must return one that supports it. The second run adds a source beside the first.
        steps.Reset();
        Assert.True(steps.MoveNext());
        Assert.False(steps.MoveNext());

        Assert.Equal(2, SourceObjects());
        Assert.NotSame(first, player.source);
    }

    [Fact]
    public void PlayMixesANamedClipOverWhatSoundsAndIgnoresUnknownNames()
    {
        player.StartCoroutine(player.Initialize(null));
        host.StepFrames(1);

        player.Play("click");
        player.Play("coins");
        // One letter longer than a loaded name, so prefix matching would show up as a third sound.
        player.Play("clicks");

        Assert.Equal(["click", "coins"], host.Sounds.Select(s => s.ClipName));
        Assert.All(host.Sounds, s => Assert.True(s.OneShot));
    }

    [Fact]
    public void PlayDelayedWaitsTheDelay()
    {
        player.StartCoroutine(player.Initialize(null));
        host.StepFrames(1);

        player.PlayDelayed("coins", 0.25f);
        host.StepSeconds(0.2f);
        Assert.Empty(host.Sounds);
        // Now 0.3 s have passed, beyond the 0.25 s delay; 0.2 s was short of it.
        host.StepSeconds(0.1f);

        Assert.Single(host.Sounds, s => s.ClipName == "coins");
    }

    [Fact]
    public void HooksDoNothingAndStopNeedsNoSource()
    {
        player.Stop();
        player.MuteSound(true);
        player.SaveSoundSettings();

        Assert.False(player.IsMuteSound());
        Assert.Null(player.source);
    }
}
