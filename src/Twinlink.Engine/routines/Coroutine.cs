using System.Collections;

namespace Twinlink.Engine;

/// <summary>
/// A running routine: a handle to stop it (<see cref="Component.StopCoroutine"/>, <see cref="Stop"/>)
/// or to wait for it (yield it from another routine).
/// </summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int LastStepFrame = -1;
    internal bool AtEndOfFrame;

    internal Coroutine(IEnumerator routine, Component? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    /// <summary>The component that owns it, or null for the task runner's routines.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone)
            return;
        Finish();
        Owner?.Routines?.Remove(this);
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }
}
