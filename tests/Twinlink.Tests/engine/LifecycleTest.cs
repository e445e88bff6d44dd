/*
 * Checks when the engine calls a component's methods, from Awake to OnDestroy, and which objects
 * hear them. Small components write each call into a list, often with the frame number, while the
 * test steps, suspends, resumes or closes the host; the list is then compared in order. Expected
 * frame numbers count from the host made for that test, and Suspend and Resume each use up one
 * frame. Other tests cover searches, faults in components, posted actions and destruction.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class LifecycleTest : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public override void Awake() => Calls.Add("Awake");

        public override void OnEnable() => Calls.Add("OnEnable");

        public override void Start() => Calls.Add($"Start@{Time.FrameCount}");

        public override void Update() => Calls.Add($"Update@{Time.FrameCount}");

        public override void LateUpdate() => Calls.Add($"LateUpdate@{Time.FrameCount}");

        public override void OnDisable() => Calls.Add("OnDisable");

        public override void OnApplicationPause(bool paused) => Calls.Add($"Pause({paused})");

        public override void OnApplicationQuit() => Calls.Add("Quit");

        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void CallsFollowTheDocumentedOrderFromCreationToQuit()
    {
        var go = new GameObject("probe");
        var r = go.AddComponent<Recorder>();
        // Both calls come from within AddComponent, before any frame; Start waits for the first
        // frame.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);

        // Frames 1 and 2 are plain. Suspend runs frame 3, which has no Update, and Resume runs
        // frame 4, where Pause(False) comes before Update. Closing the window adds no further
        // Update.
        host.StepFrames(2);
        host.Suspend();
        host.Resume();
        host.CloseWindow();

        Assert.Equal(
            [
                "Awake", "OnEnable",
                "Start@1", "Update@1", "LateUpdate@1",
                "Update@2", "LateUpdate@2",
                "Pause(True)",
                "Pause(False)", "Update@4", "LateUpdate@4",
                "Quit", "OnDisable", "OnDestroy",
            ],
            r.Calls);
        Assert.False(host.IsRunning);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndDisablingStopsUpdates()
    {
        var go = new GameObject("sleeper");
        // Switched off before the component is added, so even Awake has to wait for the first
        // activation.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.StepFrames(1);
        Assert.Empty(r.Calls);

        go.SetActive(true);
        host.StepFrames(1);
        go.SetActive(false);
        host.StepFrames(1);
        // Enabled was true all along, so this adds no call. The activation after it gives
        // OnEnable, and disabling gives OnDisable at once. Start does not come a second time, and
        // frame 4 has no Update.
        r.Enabled = true;
        go.SetActive(true);
        r.Enabled = false;
        host.StepFrames(1);

        Assert.Equal(["Awake", "OnEnable", "Start@2", "Update@2", "LateUpdate@2", "OnDisable", "OnEnable", "OnDisable"], r.Calls);
    }

    [Fact]
    public void ParentDeactivationReachesChildrenAndDestroyWaitsForTheEndOfTheFrame()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("OnDisable", r.Calls[^1]);
        parent.SetActive(true);

        // Destroy only marks the object: parent and child still count as alive until the frame has
        // ended. Afterwards the conversion to bool gives false.
        GameObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.True((bool)child);
        host.StepFrames(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False((bool)r);
        Assert.Equal("OnDestroy", r.Calls[^1]);
        Assert.Null(GameObject.Find("child"));
    }

    [Fact]
    public void FindByNameAndTypeSeeOnlyActiveLiveObjects()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        var rb = b.AddComponent<Recorder>();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        GameObject.CreateTemplate("template").AddComponent<Recorder>();

        Assert.Same(b, GameObject.Find("b"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.Find("template"));
        Assert.Same(rb, EngineObject.FindObjectOfType<Recorder>());
        // Three Recorders exist, but the one on the hidden object and the one on the template do
        // not count.
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Same(rb, a.GetComponentInChildren<Recorder>());
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(b.Transform, a.Transform.Find("b"));
    }

    [Fact]
    public void FaultInOneComponentIsLoggedWhenErrorsAreNotRethrown()
    {
        // With this off, an exception is logged and the frame goes on to the next component.
        host.RethrowComponentErrors = false;
        new GameObject("bad").AddComponent<Faulty>();
        var good = new GameObject("good").AddComponent<Recorder>();
        host.StepFrames(1);
        Assert.Contains("Update@1", good.Calls);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("Faulty.Update on 'bad' failed"));
    }

    private sealed class Faulty : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData("Start", "Start@1")]
    [InlineData("Update", "Update@1")]
    [InlineData("LateUpdate", "LateUpdate@1")]
    [InlineData("OnApplicationPause", "Pause(True)")]
    [InlineData("OnApplicationQuit", "Quit")]
    public void AFaultInAnyPassIsLoggedAndTheNextComponentStillHearsIt(string pass, string heard)
    {
        host.RethrowComponentErrors = false;
        // Made before the good one, so the fault comes first in the pass. The name is set only
        // after AddComponent returns, which is why Awake and OnEnable cannot be made to fail here.
        new GameObject("bad").AddComponent<FaultyIn>().pass = pass;
        var good = new GameObject("good").AddComponent<Recorder>();

        // The whole life is run in every case, so each pass happens and the log can show that only
        // the named one failed.
        host.StepFrames(1);
        host.Suspend();
        host.Resume();
        host.CloseWindow();

        Assert.Contains(heard, good.Calls);
        var failures = host.LogLines.Where(l => l.Level == LogLevel.Error && l.Message.Contains(" on 'bad' failed")).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(failures);
        Assert.All(failures, f => Assert.Contains($"FaultyIn.{pass} on 'bad' failed", f.Message));
    }

    [Fact]
    public void PauseAndQuitReachDisabledComponentsOfActiveObjectsButNotInactiveObjectsOrOnesDestroyedEarlierInThePass()
    {
        // The killer is made first, so it destroys the victim's component before the victim's turn
        // in the same pause pass.
        var killer = new GameObject("killer").AddComponent<DestroyOnPause>();
        var victim = new GameObject("victim").AddComponent<Recorder>();
        killer.victim = victim;
        var disabled = new GameObject("disabled").AddComponent<Recorder>();
        disabled.Enabled = false;
        var asleep = new GameObject("asleep").AddComponent<Recorder>();
        asleep.GameObject.SetActive(false);
        host.StepFrames(1);
        // Drops the calls from setting up, so the lists hold only what pause, resume and close
        // bring. OnDisable has already been given to both and must not come again at the close.
        asleep.Calls.Clear();
        disabled.Calls.Clear();

        host.Suspend();
        host.Resume();
        host.CloseWindow();

        Assert.Equal(["Pause(True)", "Pause(False)", "Quit", "OnDestroy"], disabled.Calls);
        // The victim's object lives on; only its component was destroyed.
        Assert.Equal(["OnDisable", "OnDestroy"], victim.Calls[^2..]);
        Assert.DoesNotContain(victim.Calls, c => c.StartsWith("Pause", StringComparison.Ordinal) || c == "Quit");
        Assert.Equal(["OnDestroy"], asleep.Calls);
    }

    private sealed class FaultyIn : Behaviour
    {
        public string pass = "";

        private void FailIn(string what)
        {
            if (what == pass)
                throw new InvalidOperationException("boom");
        }

        public override void Start() => FailIn("Start");

        public override void Update() => FailIn("Update");

        public override void LateUpdate() => FailIn("LateUpdate");

        /// <summary>
        /// Fails on pausing only, so the resume goes through without a second fault.
        /// </summary>
        public override void OnApplicationPause(bool paused)
        {
            if (paused)
                FailIn("OnApplicationPause");
        }

        public override void OnApplicationQuit() => FailIn("OnApplicationQuit");
    }

    private sealed class DestroyOnPause : Behaviour
    {
        public Component? victim;

        public override void OnApplicationPause(bool paused) => DestroyImmediate(victim);
    }

    [Fact]
    public void WhilePausedTheClockStandsStillAndNothingUpdates()
    {
        var r = new GameObject("probe").AddComponent<Recorder>();
        host.StepFrames(2);
        var before = Time.ElapsedAsDouble;
        host.Suspend();
        host.StepFrames(5);
        Assert.True(Application.IsPaused);
        Assert.Equal(before, Time.ElapsedAsDouble);
        Assert.Equal(0f, Time.DeltaTime);
        // Frames are still drawn while paused: 2 before, 1 by Suspend and 5 stepped make 8.
        Assert.Equal(8, host.Renderer.FramesDrawn);
        // The frame number starts after the seven characters of "Update@".
        Assert.DoesNotContain(r.Calls, c => c.StartsWith("Update@") && int.Parse(c[7..]) > 2);
        host.Resume();
        Assert.False(Application.IsPaused);
        // Resume runs one frame of a sixtieth of a second; the paused frames are not made up for.
        Assert.Equal(before + (1.0 / 60.0), Time.ElapsedAsDouble, 6);
    }

    [Fact]
    public void QuitAskedDuringAFrameFinishesThatFrameFirst()
    {
        var quitter = new GameObject("q").AddComponent<QuitOnUpdate>();
        // Three frames are asked for, but the quit in the first ends the run after its LateUpdate,
        // so "update" is seen once.
        host.StepFrames(3);
        Assert.False(host.IsRunning);
        Assert.Equal(["update", "late", "quit", "destroy"], quitter.Calls);
        Assert.False(host.RunFrame());
    }

    private sealed class QuitOnUpdate : Behaviour
    {
        public List<string> Calls { get; } = [];

        public override void Update()
        {
            Calls.Add("update");
            Application.Quit();
        }

        public override void LateUpdate() => Calls.Add("late");

        public override void OnApplicationQuit() => Calls.Add("quit");

        public override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void PostedActionsRunOnTheNextFrameAndNewHostsRunSingletonResets()
    {
        var ran = new List<int>();
        // The action reads the frame count when it runs, not when it is posted. Join makes sure it
        // is queued before the first frame, and the second frame shows it does not run twice.
        var thread = new Thread(() => MainThread.Post(() => ran.Add(Time.FrameCount)));
        thread.Start();
        thread.Join();
        Assert.Empty(ran);
        host.StepFrames(2);
        Assert.Equal([1], ran);

        // Makes room for the next host, which is the one to run the reset.
        host.Dispose();
        var resets = 0;
        GameHost.RegisterScopedReset(() => resets++);
        using (new HeadlessHost())
            Assert.Equal(1, resets);
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned { get; private set; }

        public Recorder? Victim { get; set; }

        public override void Update()
        {
            // Acts in the first frame only, or every Update would spawn another object.
            if (Time.FrameCount != 1)
                return;
            Spawned = new GameObject("spawned").AddComponent<Recorder>();
            Destroy(Victim);
        }
    }

    [Fact]
    public void ObjectsMadeDuringUpdateStartNextFrameAndADestroyedComponentLeavesItsObject()
    {
        var victimObject = new GameObject("victim");
        var victim = victimObject.AddComponent<Recorder>();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Victim = victim;
        host.StepFrames(2);

        // Awake and OnEnable came at once in frame 1, but Start and the updates wait for frame 2.
        Assert.Equal(["Awake", "OnEnable", "Start@2", "Update@2", "LateUpdate@2"], spawner.Spawned!.Calls);
        // The filter drops Update and LateUpdate entries alike, so the missing Update@2 is checked
        // on its own below.
        Assert.Equal(["Awake", "OnEnable", "Start@1", "OnDisable", "OnDestroy"], victim.Calls.Where(c => !c.Contains("Update")).ToList());
        Assert.DoesNotContain("Update@2", victim.Calls);
        Assert.True((bool)victimObject);
        Assert.Null(victimObject.GetComponent<Recorder>());
    }
}
