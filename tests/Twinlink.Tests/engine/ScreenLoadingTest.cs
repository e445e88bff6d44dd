/*
 * Tests when ScreenLoader swaps one screen for another, which objects survive, and how a load
 * reports its progress. The constructor registers two screens whose builders create a Marker, and
 * Marker logs its creation and destruction with the frame number. Poller and LoadOnUpdate look at
 * the loader from inside a frame, where the timing matters. A load asked for between frames and
 * one asked for during Update are both covered.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class ScreenLoadingTest : IDisposable
{
    private readonly HeadlessHost host = new();

    public ScreenLoadingTest()
    {
        ScreenLoader.Register("Home", () => new GameObject("Home").AddComponent<Marker>());
        ScreenLoader.Register("TimeModeScene", () => new GameObject("TimeModeScene").AddComponent<Marker>());
    }

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so the events outlive the markers that a load destroys. It is therefore shared
        /// between tests, and one that compares it has to clear it first.
        /// </summary>
        public static List<string> Events { get; } = [];

        public override void Awake() => Events.Add($"awake {Name}@{Time.FrameCount}");

        public override void OnDestroy() => Events.Add($"destroy {Name}@{Time.FrameCount}");
    }

    private sealed class Poller : Behaviour
    {
        public ScreenLoadOperation? Operation { get; set; }

        public List<(int Frame, float Progress, bool Done, bool Found)> Seen { get; } = [];

        public override void Update()
        {
            // Records nothing until an operation is set, so Seen starts with the first frame after
            // the request.
            if (Operation is not null)
                Seen.Add((Time.FrameCount, Operation.Progress, Operation.IsDone, GameObject.Find("TimeModeScene") is not null));
        }
    }

    [Fact]
    public void AsyncLoadReportsProgressAndIsDoneInTheFrameTheNewScreenExists()
    {
        Marker.Events.Clear();
        ScreenLoader.Load("Home");
        var poller = new GameObject("loader").AddComponent<Poller>();
        // Without this the poller would be destroyed along with Home and could not see the load
        // finish.
        EngineObject.DontDestroyOnLoad(poller);
        host.StepFrames(1);

        poller.Operation = ScreenLoader.LoadAsync("TimeModeScene");
        Assert.Equal(0f, poller.Operation.Progress);
        host.StepFrames(3);

        // Asked for after frame 1: frame 2 only prepares (0.9), and frame 3 swaps the screens
        // before Update runs, so the poller finds the new screen in the very frame that IsDone
        // turns true.
        Assert.Equal([(2, 0.9f, false, false), (3, 1f, true, true), (4, 1f, true, true)], poller.Seen);
        Assert.Equal("TimeModeScene", ScreenLoader.ActiveScreenName);
        Assert.Equal(["awake Home@0", "destroy Home@3", "awake TimeModeScene@3"], Marker.Events);
        Assert.True((bool)poller);
    }

    [Fact]
    public void LoadAtOnceReplacesTheScreenAtTheEndOfTheFrameAndKeptObjectsSurvive()
    {
        ScreenLoader.Load("Home");
        var kept = new GameObject("holder");
        var keptChild = new GameObject("child", kept.Transform);
        // Called on the child, yet it has to keep the root "holder" too, as the checks on kept
        // below require.
        EngineObject.DontDestroyOnLoad(keptChild);
        var loose = new GameObject("loose");
        var loadedDuringUpdate = new GameObject("button").AddComponent<LoadOnUpdate>();

        host.StepFrames(1);
        Assert.Equal("TimeModeScene", ScreenLoader.ActiveScreenName);
        // The component went with the old screen, but its C# object can still be read.
        Assert.True(loadedDuringUpdate.SawOldScreenAfterLoad);
        Assert.True((bool)kept);
        Assert.True((bool)keptChild);
        Assert.True(kept.IsPersistent);
        Assert.False((bool)loose);
        Assert.NotNull(GameObject.Find("TimeModeScene"));
        Assert.Null(GameObject.Find("Home"));
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public bool SawOldScreenAfterLoad { get; private set; }

        public override void Update()
        {
            ScreenLoader.Load("TimeModeScene");
            // Load called during Update must leave the old screen standing, so that the rest of
            // the frame still works on it.
            SawOldScreenAfterLoad = GameObject.Find("Home") is not null;
        }
    }

    [Fact]
    public void UnknownScreenLogsAndChangesNothing()
    {
        ScreenLoader.Load("Home");
        var op = ScreenLoader.LoadAsync("Nowhere");
        ScreenLoader.Load("Nowhere");
        host.StepFrames(2);
        // A failed load counts as done as well, so code that waits for IsDone does not wait
        // forever; Failed tells the two apart.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Equal("Home", ScreenLoader.ActiveScreenName);
        // One error from LoadAsync and one from Load: repeated requests for an unknown screen are
        // each logged.
        Assert.Equal(2, host.LogLines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'")));
    }

    [Fact]
    public void RoutinesCanYieldALoadOperation()
    {
        var doneAt = -1;
        System.Collections.IEnumerator Routine()
        {
            // TaskRunner runs the routine up to here at once, so the load is requested in frame 0
            // and takes the same two frames as in the polling test.
            yield return ScreenLoader.LoadAsync("Home");
            doneAt = Time.FrameCount;
        }
        TaskRunner.Run(Routine());
        host.StepFrames(4);
        // Asked before frame 1: prepared in frame 1, standing in frame 2, whose routine step resumes.
        Assert.Equal(2, doneAt);
    }
}
