using System.Collections;

namespace Twinlink.Engine;

/// <summary>
/// Runs routines that belong to no component, such as the screen loader's: they survive screen
/// loads and are stepped once per frame with the components' routines until they end.
/// </summary>
public static class TaskRunner
{
    /// <summary>Starts <paramref name="routine"/>; its first step runs inside this call.</summary>
    public static Coroutine Run(IEnumerator routine)
    {
        var co = new Coroutine(routine, null);
        GameHost.Require().Routines.Start(co);
        return co;
    }

    public static void Stop(Coroutine? routine) => routine?.Stop();

    /// <summary>Stops every task-runner routine (components' routines are left alone).</summary>
    public static void StopAll() => GameHost.Require().Routines.StopOwnerless();
}
