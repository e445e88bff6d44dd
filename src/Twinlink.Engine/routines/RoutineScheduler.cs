/*
 * Advances coroutines by hand-driving their iterators. Start runs a first step at once; after that
 * Tick resumes those whose wait has ended, and TickEndOfFrame resumes those flagged for the end of
 * the frame. Step records in the coroutine what it yielded, and Ready later tests that record. A
 * finished coroutine is only marked done, and stays in the running list until a tick or stop call
 * sweeps it out.
 */
using System.Collections;

namespace Twinlink.Engine;

/// <summary>Steps every running routine: components' and the task runner's.</summary>
internal sealed class RoutineScheduler
{
    // A wait of N seconds ends when the clock has advanced by N; the tolerance absorbs float sums
    // such as 15 x (1/60) landing a hair below 0.25.
    private const double TimeTolerance = 1e-6;

    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> snapshot = [];

    /// <summary>
    /// Can include coroutines already done but not yet swept.
    /// </summary>
    public int Count => running.Count;

    public void Start(Coroutine co)
    {
        running.Add(co);
        Step(co);
    }

    /// <summary>The routine step of the frame: resumes routines whose wait is over.</summary>
    public void Tick()
    {
        // A step may start another routine, which adds to the running list; looping over a copy
        // keeps that from breaking the enumeration.
        snapshot.AddRange(running);
        var frame = Time.FrameCount;
        foreach (var co in snapshot)
        {
            // A routine that already yielded in this frame, say one started during Update, waits
            // for the next frame, so yielding null costs one frame.
            if (co.IsDone || co.AtEndOfFrame || co.LastStepFrame >= frame)
                continue;
            if (!OwnerAlive(co))
            {
                co.Stop();
                continue;
            }
            if (Ready(co))
                Step(co);
        }
        snapshot.Clear();
        running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Resumes routines that yielded <see cref="WaitForEndOfFrame"/>; runs after the frame is drawn.</summary>
    public void TickEndOfFrame()
    {
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsDone || !co.AtEndOfFrame)
                continue;
            // Cleared before the step, because the step may yield another end-of-frame wait and
            // set it again.
            co.AtEndOfFrame = false;
            if (!OwnerAlive(co))
            {
                co.Stop();
                continue;
            }
            Step(co);
        }
        snapshot.Clear();
        running.RemoveAll(static c => c.IsDone);
    }

    public void StopOwnerless()
    {
        foreach (var co in running)
        {
            if (co.Owner is null)
                co.Finish();
        }
        running.RemoveAll(static c => c.IsDone);
    }

    public void StopAll()
    {
        foreach (var co in running)
            co.Finish();
        running.Clear();
    }

    /// <summary>
    /// Enabled is not tested, so disabling a component leaves its routines running.
    /// </summary>
    private static bool OwnerAlive(Coroutine co) =>
        co.Owner is null || (!co.Owner.IsDestroyed && co.Owner.GameObject.ActiveInHierarchy);

    private static bool Ready(Coroutine co) => co.Waiting switch
    {
        null => true,
        WaitForSeconds => Time.ElapsedAsDouble >= co.WaitUntilTime - TimeTolerance,
        CustomYieldInstruction custom => !custom.KeepWaiting,
        Coroutine other => other.IsDone,
        Tween tween => !tween.IsActive,
        _ => true,
    };

    private static void Step(Coroutine co)
    {
        co.Waiting = null;
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (GameHost.Current?.RethrowComponentErrors != true)
            {
                Log.Error($"routine {top.GetType().Name} of '{OwnerName(co)}' failed: {e}");
                co.Stop();
                return;
            }
            // Finish has emptied the stack by now, so the Pop below would throw.
            if (co.IsDone)
                return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.Stop();
                    return;
                }
                continue; // the parent resumes in the same step
            }

            var value = top.Current;
            co.LastStepFrame = Time.FrameCount;
            switch (value)
            {
                // The nested iterator takes its first step now, without losing a frame.
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    // Yielding 0.5 seconds at 2.0 resumes in the first tick at about 2.5 or later.
                    co.WaitUntilTime = Time.ElapsedAsDouble + wait.Seconds;
                    co.Waiting = wait;
                    return;
                case WaitForEndOfFrame:
                    co.AtEndOfFrame = true;
                    return;
                // Null and unknown values land here too, and Ready lets them through on the next
                // frame.
                default:
                    co.Waiting = value;
                    return;
            }
        }
    }

    private static string OwnerName(Coroutine co)
    {
        if (co.Owner is null)
            return "task runner";
        // Name reads through the game object, so a destroyed owner is reported by its type.
        return co.Owner.IsDestroyed ? co.Owner.GetType().Name : co.Owner.Name;
    }
}
