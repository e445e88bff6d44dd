/*
 * Pins down the frame, and the place within it, at which coroutines resume, and what ends them.
 * Runner logs its Update and LateUpdate with the frame number, and routines write to the same log,
 * so a comparison shows both order and timing. A routine runs to its first yield as soon as it is
 * started; later steps come as the host steps frames. Routines started on a component end with it,
 * while those given to TaskRunner outlive screen changes.
 */
using System.Collections;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class RoutineTest : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour
    {
        public List<string> Log { get; } = [];

        public Func<Runner, IEnumerator>? OnStart { get; set; }

        public override void Start()
        {
            // Start runs in the object's first frame, not inside AddComponent, which leaves the
            // tests time to set OnStart afterwards.
            if (OnStart is not null)
                StartCoroutine(OnStart(this));
        }

        public override void Update() => Log.Add($"update@{Time.FrameCount}");

        public override void LateUpdate() => Log.Add($"late@{Time.FrameCount}");
    }

    /// <summary>
    /// Logs the frame on both sides of a single yield; a null instruction waits for the next frame.
    /// </summary>
    private static IEnumerator Wait(Runner r, object? instruction, string label)
    {
        r.Log.Add($"{label}-before@{Time.FrameCount}");
        yield return instruction;
        r.Log.Add($"{label}-after@{Time.FrameCount}");
    }

    // Started in Start of frame 1 (time 1/60), the wait ends once 15 more frames of 1/60 s have
    // passed: frame 16 is the first frame whose time is 0.25 s after frame 1.
    [Theory]
    [InlineData(0.25f, 16)]
    [InlineData(0.05f, 4)]
    [InlineData(0.2f, 13)]
    [InlineData(0f, 2)]
    [InlineData(1f / 60f, 2)]
    [InlineData(0.26f, 17)]
    public void WaitForSecondsResumesInTheFirstFrameThatFarOn(float seconds, int expectedFrame)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.OnStart = x => Wait(x, new WaitForSeconds(seconds), "w");
        // Two spare frames let a late resume show up in the log under its wrong number. By
        // example, 0.05 s is 3 frames, so 1 + 3 = 4; 0.26 s is 15.6 frames, rounded up to 16, so
        // 17; and 0 s still waits one frame.
        host.StepFrames(expectedFrame + 2);
        Assert.Contains("w-before@1", r.Log);
        Assert.Contains($"w-after@{expectedFrame}", r.Log);
    }

    [Fact]
    public void NullResumesNextFrameBetweenUpdateAndLateUpdate()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.OnStart = x => Wait(x, null, "n");
        host.StepFrames(2);
        // Frame 1 has no "n-after": a routine started in Start is not resumed by the routine step
        // of that same frame.
        Assert.Equal(["n-before@1", "update@1", "late@1", "update@2", "n-after@2", "late@2"], r.Log);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterDrawing()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var drawnBefore = -1;
        IEnumerator Routine()
        {
            // Moves the routine on to frame 2, so the end-of-frame wait begins in the routine step
            // between Update and LateUpdate.
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            drawnBefore = host.Renderer.FramesDrawn;
            r.Log.Add($"eof@{Time.FrameCount}");
        }
        r.OnStart = _ => Routine();
        host.StepFrames(3);
        Assert.Equal(["update@1", "late@1", "update@2", "late@2", "eof@2", "update@3", "late@3"], r.Log);
        // Two frames drawn by then means that frame 2 itself was already drawn when the routine
        // resumed.
        Assert.Equal(2, drawnBefore);
    }

    [Fact]
    public void NestedRoutinesRunToTheirEndBeforeTheParentContinues()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        IEnumerator Inner()
        {
            r.Log.Add($"inner@{Time.FrameCount}");
            yield return null;
            r.Log.Add($"inner-end@{Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a child: its first step comes in the same frame,
            // and the parent goes on in the frame in which the child ends, here 2.
            yield return Inner();
            r.Log.Add($"outer@{Time.FrameCount}");
            var flag = false;
            TaskRunner.Run(SetLater(() => flag = true));
            yield return new WaitUntil(() => flag);
            r.Log.Add($"until@{Time.FrameCount}");
        }
        static IEnumerator SetLater(Action set)
        {
            yield return new WaitForSeconds(0.05f);
            set();
        }
        r.OnStart = _ => Outer();
        host.StepFrames(8);
        // Drops Runner's own entries, leaving only what the routines wrote.
        r.Log.RemoveAll(s => s.StartsWith("update") || s.StartsWith("late"));
        // SetLater starts in frame 2 and sets the flag in frame 5; WaitUntil sees it in frame 6's routine step.
        Assert.Equal(["inner@1", "inner-end@2", "outer@2", "until@6"], r.Log);
    }

    [Fact]
    public void RoutinesDieWithTheirComponentButTaskRunnerRoutinesSurviveScreenLoads()
    {
        var ticks = 0;
        var taskTicks = 0;
        IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
        ScreenLoader.Register("A", () => new GameObject("a").AddComponent<Runner>().OnStart = _ => Count(() => ticks++));
        ScreenLoader.Register("B", () => new GameObject("b"));
        ScreenLoader.Load("A");
        TaskRunner.Run(Count(() => taskTicks++));
        host.StepFrames(3);
        // The screen's routine starts in frame 1 and ticks in frames 1, 2 and 3. The TaskRunner
        // one ticks once at the call, before any frame, and then in all three, which makes 4.
        Assert.Equal(3, ticks);
        Assert.Equal(4, taskTicks);

        ScreenLoader.Load("B");
        host.StepFrames(3);
        // Loading B destroyed the runner, so its count stands still while the other goes from 4 to
        // 7.
        Assert.Equal(3, ticks);
        Assert.Equal(7, taskTicks);
        Assert.Equal("B", ScreenLoader.ActiveScreenName);
    }

    [Fact]
    public void StopCoroutineAndDeactivationEndRoutines()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var steps = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var handle = r.StartCoroutine(Loop());
        host.StepFrames(2);
        r.StopCoroutine(handle);
        host.StepFrames(2);
        // One step at the StartCoroutine call and one in each of two frames; the two frames after
        // the stop add none.
        Assert.Equal(3, steps);
        Assert.True(handle.IsDone);

        r.StartCoroutine(Loop());
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.StepFrames(2);
        // Only the immediate first step was added. Deactivation ended the routine, and activating
        // the object again does not bring it back.
        Assert.Equal(4, steps);
    }
}
