using System.Collections.Concurrent;

namespace Twinlink.Engine;

/// <summary>
/// Hands work from other threads (a timer, a service callback) to the frame thread: posted
/// actions run at the start of the next frame, after input, in the order posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();

    // What an ended host left unrun is not the next one's work.
    static MainThread() => GameHost.RegisterSingletonReset(Clear);

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread.</summary>
    public static void Post(Action action) => queue.Enqueue(action);

    internal static void RunPending(GameHost host)
    {
        // Only what was queued before this frame began; actions posting more wait a frame.
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e) when (!host.RethrowComponentErrors)
            {
                Log.Error($"posted action failed: {e}");
            }
        }
    }

    internal static void Clear() => queue.Clear();
}
