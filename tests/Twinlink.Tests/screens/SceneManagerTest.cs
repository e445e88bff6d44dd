/*
 * Follows the SceneManager frame by frame as it replaces one screen with another. The constructor
 * registers small screens under the names used here; LoadScene waits a frame, has ScreenLoader
 * build the new screen, and passes the options to the Initialize of the controller found on it.
 * RecordingScene keeps those options and the frame number for the tests to read. Every test starts
 * with Home active and the loader idle, and the last ones check the loading bar alone and then
 * during a load.
 */
using System.Collections;
using Twinlink.Engine;
using Twinlink.Screens;

namespace Twinlink.Tests.Screens;

/// <summary>
/// The loader, the screen registry and the current host are static state, so the class shares a
/// collection with the others that use them and does not run in parallel with them.
/// </summary>
[Collection("Singletons")]
public sealed class SceneManagerTest : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneManager loader;

    public SceneManagerTest()
    {
        // An exception inside a component fails the test instead of ending up as a log line; the
        // test of the "Bare" screen turns this off.
        host.RethrowComponentErrors = true;
        foreach (var name in new[] { "Home", "TimeModeScene", "LeisureModeScene" })
            ScreenLoader.Register(name, () => new GameObject(name).AddComponent<RecordingScene>());
        // A screen whose object carries no controller, for the error case.
        ScreenLoader.Register("Bare", () => new GameObject("Bare"));
        loader = SceneManager.EnsureCreated();
        // Loaded past the SceneManager, so its state stays Normal and no "nextScene: " line is
        // logged for Home.
        ScreenLoader.Load("Home");
    }

    public void Dispose() => host.Dispose();

    /// <summary>A screen controller that notes when and with what the loader started it.</summary>
    private sealed class RecordingScene : BaseScene
    {
        public GeneralOptions? Options;
        /// <summary>
        /// Stays -1 until the loader has run Initialize.
        /// </summary>
        public int InitializedAt = -1;

        /// <summary>
        /// As an iterator its body runs only when the routine is first advanced, so InitializedAt
        /// is the frame in which the loader ran it, not merely called it.
        /// </summary>
        public override IEnumerator Initialize(GeneralOptions options)
        {
            Options = options;
            InitializedAt = Time.FrameCount;
            yield break;
        }
    }

    private static RecordingScene Scene(string name) => GameObject.Find(name)!.GetComponent<RecordingScene>()!;

    /// <summary>
    /// One line stands for one load that went ahead, so the list shows which requests had an
    /// effect; a dropped request leaves none.
    /// </summary>
    private List<string> NextSceneLines() =>
        host.LogLines.Where(l => l.Message.StartsWith("nextScene: ", StringComparison.Ordinal)).Select(l => l.Message).ToList();

    [Fact]
    public void ALoadWaitsAFrameLoadsAndHandsTheOptionsOverInTheFrameItIsDone()
    {
        var options = GeneralOptions.Create("isSavedGame", true);
        var routine = SceneManager.LoadScene("TimeModeScene", options);
        // The call alone does not change the state. That happens after the routine's one-frame
        // wait, which is why two requests of one frame can both get in.
        Assert.Equal(SceneManagerState.Normal, loader.state);

        var seen = new List<(SceneManagerState State, string? Next, float Progress, string Screen)>();
        for (var i = 0; i < 3; i++)
        {
            host.StepFrames(1);
            // A progress of -1 would mean that no load operation exists yet.
            seen.Add((loader.state, loader.nextScene, loader.curAsync?.Progress ?? -1, ScreenLoader.ActiveScreenName));
        }

        // Frame 1: the routine's wait; the load starts after it. Frame 2: prepared. Frame 3: built and handed over.
        Assert.Equal(
        [
            (SceneManagerState.InTransition, "TimeModeScene", 0f, "Home"),
            (SceneManagerState.InTransition, "TimeModeScene", 0.9f, "Home"),
            (SceneManagerState.Normal, null, 1f, "TimeModeScene"),
        ], seen);
        var scene = Scene("TimeModeScene");
        Assert.Equal(3, scene.InitializedAt);
        // The caller's own object is handed over, and the previous screen's name is added to it,
        // as the lines below read both keys from the same instance.
        Assert.Same(options, scene.Options);
        Assert.Equal(true, scene.Options!["isSavedGame"]);
        Assert.Equal("Home", scene.Options[SceneManager.PreviousSceneKey]);
        Assert.Equal("TimeModeScene", loader.mCurScene);
        Assert.Null(loader.sceneOptions);
        Assert.Equal(["nextScene: TimeModeScene"], NextSceneLines());
        Assert.False(routine.IsDone); // it polls every half second and ends at its next check
        host.StepSeconds(SceneManager.PollInterval);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Leaving the options out and passing null come to the same: the loader makes a new set
    /// holding just the previous screen, which moves on from Home to TimeModeScene with the second
    /// load.
    /// </summary>
    [Fact]
    public void WithoutOptionsTheScreenGetsOnlyThePreviousScreensName()
    {
        SceneManager.LoadScene("TimeModeScene");
        host.StepFrames(3);
        Assert.Equal(new Dictionary<string, object?> { ["previousScene"] = "Home" }, Scene("TimeModeScene").Options);

        SceneManager.LoadScene("LeisureModeScene", null);
        host.StepFrames(3);
        Assert.Equal(new Dictionary<string, object?> { ["previousScene"] = "TimeModeScene" }, Scene("LeisureModeScene").Options);
    }

    [Fact]
    public void ARequestDuringALoadIsDroppedButTwoOfOneFrameBothLoadAndTheLaterWins()
    {
        SceneManager.LoadScene("TimeModeScene");
        host.StepFrames(1);
        var dropped = SceneManager.LoadScene("LeisureModeScene");
        // A refused request still returns a routine, one that is already done, so a caller waiting
        // on it does not hang.
        Assert.True(dropped.IsDone);
        host.StepFrames(2);
        Assert.Equal("TimeModeScene", ScreenLoader.ActiveScreenName);
        // Three frames are as long as a whole load takes, so a request that had been queued rather
        // than dropped would show by now.
        host.StepFrames(3);
        Assert.Equal("TimeModeScene", ScreenLoader.ActiveScreenName);
        Assert.Equal(["nextScene: TimeModeScene"], NextSceneLines());

        SceneManager.LoadScene("Home");
        // Both calls find the state still Normal, so this one is not turned away like the request
        // above, and its options are the ones that reach the screen.
        SceneManager.LoadScene("LeisureModeScene", GeneralOptions.Create("gameMode", 0));
        Assert.True(host.StepUntil(() => loader.state == SceneManagerState.InTransition, 2));
        Assert.True(host.StepUntil(() => loader.state == SceneManagerState.Normal && ScreenLoader.ActiveScreenName == "LeisureModeScene", 10));
        var later = Scene("LeisureModeScene");
        Assert.Equal(0, later.Options!["gameMode"]);
        Assert.Equal(["nextScene: TimeModeScene", "nextScene: LeisureModeScene"], NextSceneLines());
    }

    [Fact]
    public void TheLoaderIsOneObjectKeptAcrossLoadsAndANewHostStartsWithoutIt()
    {
        Assert.Same(loader, SceneManager.Instance);
        Assert.Same(loader, SceneManager.EnsureCreated());
        SceneManager.LoadScene("TimeModeScene");
        host.StepFrames(3);
        SceneManager.LoadScene("Home");
        host.StepFrames(3);

        Assert.Equal("Home", ScreenLoader.ActiveScreenName);
        Assert.True((bool)loader);
        Assert.True(loader.GameObject.IsPersistent);
        Assert.Same(loader, SceneManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<SceneManager>());

        // Dispose of this class calls host.Dispose again later, so the host has to bear a second
        // call.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Null(SceneManager.Instance);
    }

    [Fact]
    public void AScreenWithoutAControllerObjectNamedLikeItIsLoggedAndGetsNothing()
    {
        // The missing controller is reported as an error, which would otherwise be thrown here.
        // The state must still return to Normal, or every later load would be dropped.
        host.RethrowComponentErrors = false;
        SceneManager.LoadScene("Bare");
        host.StepFrames(3);

        Assert.Equal("Bare", ScreenLoader.ActiveScreenName);
        Assert.Equal(SceneManagerState.Normal, loader.state);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("'Bare'", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBaseControllerTakesNoOptions()
    {
        var scene = new GameObject("Plain").AddComponent<PlainScene>();
        // The routine is never advanced here, so the exception has to come from the call itself;
        // an iterator method in the base class would throw only at its first step.
        Assert.Throws<NotImplementedException>(() => scene.Initialize(new GeneralOptions()));
    }

    private sealed class PlainScene : BaseScene
    {
    }

    [Fact]
    public void SceneManagerInitializeOnlyWaitsAFrame()
    {
        var routine = TaskRunner.Run(loader.Initialize(null));
        Assert.False(routine.IsDone);
        host.StepFrames(1);
        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// The result is the larger of the two values: 0.2 rises to 0.5, while 0.8 stays when 0.5 is
    /// reported.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, 0.8f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    public void TheLoadingBarNeverMovesBack(float before, float amount, float after)
    {
        var bar = Bar();
        bar.progressImg!.FillAmount = before;
        bar.FillAmount(amount);
        Assert.Equal(after, bar.progressImg.FillAmount, 5);
    }

    [Fact]
    public void ABarKeptAcrossTheLoadFollowsItsProgress()
    {
        var bar = Bar();
        bar.progressImg!.FillAmount = 0f;
        // Home is removed during the load, so the bar has to be kept or it would be gone before
        // the last progress arrives.
        EngineObject.DontDestroyOnLoad(bar);
        TaskRunner.Run(loader.LoadSceneAsync("TimeModeScene", null, LoadSceneMode.Additive, bar));
        var fills = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            host.StepFrames(1);
            fills.Add(bar.progressImg!.FillAmount);
        }
        // The same three frames as in a plain load: waiting, prepared at 0.9, done.
        Assert.Equal([0f, 0.9f, 1f], fills);
        Assert.Equal("TimeModeScene", ScreenLoader.ActiveScreenName);
        Assert.Null(GameObject.Find("Home")); // additive or not, the new screen replaces the old
    }

    /// <summary>
    /// Builds a template with a filled image as its child and returns a copy of it. No line here
    /// sets progressImg, so the assertions prove that the copy found its own child.
    /// </summary>
    private static LoadingBar Bar()
    {
        var template = GameObject.CreateTemplate("LoadingBar");
        var progress = new GameObject("Progress", template.Transform).AddComponent<Image>();
        progress.Type = ImageType.Filled;
        template.AddComponent<LoadingBar>();
        var bar = EngineObject.Instantiate(template).GetComponent<LoadingBar>()!;
        Assert.NotNull(bar.progressImg);
        Assert.Equal("Progress", bar.progressImg.GameObject.Name);
        return bar;
    }
}
