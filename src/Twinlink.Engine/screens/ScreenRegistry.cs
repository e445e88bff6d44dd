/*
 * Maps screen names to builder actions and swaps the open screen for another by unloading the
 * scene's objects and running the new builder. Asynchronous loads wait in a queue that
 * AdvanceAsync works through from the front, while a load deferred to the end of the frame waits
 * in a single slot for ApplyPendingLoad. Both routes, and a load between frames, end in Activate.
 */
namespace Twinlink.Engine;

/// <summary>The host's registered screens, the open one, and the loads in progress.</summary>
internal sealed class ScreenRegistry
{
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private readonly Queue<ScreenLoadOperation> pendingAsync = new();
    private readonly GameHost host;
    /// <summary>
    /// One slot, not a queue: a second deferred Load before ApplyPendingLoad replaces the first.
    /// </summary>
    private string? pendingLoad;

    public ScreenRegistry(GameHost host) => this.host = host;

    public string ActiveScreenName { get; private set; } = string.Empty;

    public void Register(string name, Action build) => builders[name] = build;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public ScreenLoadOperation LoadAsync(string name)
    {
        var op = new ScreenLoadOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Screen '{name}' couldn't be loaded because it has not been registered");
            op.Failed = true;
            op.IsDone = true;
            op.Progress = 1f;
            return op;
        }
        pendingAsync.Enqueue(op);
        return op;
    }

    public void Load(string name, bool betweenFrames)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Screen '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        if (betweenFrames)
            Activate(name);
        else
            pendingLoad = name;
    }

    /// <summary>Frame step: moves the oldest asynchronous load one stage on.</summary>
    public void AdvanceAsync()
    {
        if (pendingAsync.Count == 0)
            return;
        // Only peeked, so the load keeps its place between its two calls; two queued loads take
        // four calls.
        var op = pendingAsync.Peek();
        if (op.Stage == 0)
        {
            op.Stage = 1;
            op.Progress = 0.9f;
            return;
        }
        pendingAsync.Dequeue();
        Activate(op.ScreenName);
        op.Progress = 1f;
        op.IsDone = true;
    }

    /// <summary>End of frame: a screen loaded at once replaces the open one.</summary>
    public void ApplyPendingLoad()
    {
        if (pendingLoad is null)
            return;
        var name = pendingLoad;
        // Cleared before the builder runs, so a Load deferred by that builder stays pending for
        // the next call.
        pendingLoad = null;
        Activate(name);
    }

    private void Activate(string name)
    {
        host.Scene.FlushDestroyQueue();
        host.Scene.UnloadScreen();
        // Set before the builder runs, so the builder reads its own screen's name; the name stays
        // even if it throws.
        ActiveScreenName = name;
        try
        {
            builders[name]();
        }
        catch (Exception e) when (!host.RethrowComponentErrors)
        {
            Log.Error($"Screen '{name}' failed to build: {e}");
        }
    }
}
