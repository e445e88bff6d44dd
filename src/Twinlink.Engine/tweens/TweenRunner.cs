/*
 * Holds the running tweens and the frame tickers, and drives both from Tick. Kill and KillTarget
 * leave stopped tweens in the running list; the sweep in Tick drops them, so lookups test IsActive
 * first. Tick walks copies of the lists, because adding to a list while it is enumerated would
 * throw.
 */
namespace Twinlink.Engine;

/// <summary>Advances the running tweens, then the registered tickers, once per frame.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> running = [];
    private readonly List<Tween> snapshot = [];
    private readonly List<IFrameTicker> tickers = [];
    private readonly List<IFrameTicker> tickerSnapshot = [];

    /// <summary>
    /// Includes tweens stopped since the last sweep.
    /// </summary>
    public int Count => running.Count;

    public void Add(Tween tween) => running.Add(tween);

    public void AddTicker(IFrameTicker ticker)
    {
        if (!tickers.Contains(ticker))
            tickers.Add(ticker);
    }

    public void RemoveTicker(IFrameTicker ticker) => tickers.Remove(ticker);

    public void Tick(float dt)
    {
        snapshot.AddRange(running);
        foreach (var tween in snapshot)
        {
            // Checked before Advance, so a tween is not advanced on a destroyed target.
            if (tween.TargetDestroyed)
            {
                tween.MarkKilled();
                continue;
            }
            try
            {
                tween.Advance(dt);
            }
            catch (Exception e) when (GameHost.Current?.RethrowComponentErrors != true)
            {
                Log.Error($"tween of {tween.Target} failed: {e}");
                tween.MarkKilled();
            }
        }
        snapshot.Clear();
        running.RemoveAll(static t => !t.IsActive);

        // Copied after the tweens have advanced, so a ticker registered by a tween ticks in this
        // same frame. One removed during the loop still gets this frame's tick.
        tickerSnapshot.AddRange(tickers);
        foreach (var ticker in tickerSnapshot)
            ticker.Tick(dt);
        tickerSnapshot.Clear();
    }

    public int Kill(object target, bool complete)
    {
        var count = 0;
        snapshot.AddRange(running);
        foreach (var tween in snapshot)
        {
            // Without the IsActive test, a second Kill before the next Tick would count the same
            // tweens again.
            if (tween.IsActive && Matches(tween, target))
            {
                tween.Kill(complete);
                count++;
            }
        }
        snapshot.Clear();
        return count;
    }

    public bool IsTweening(object target)
    {
        foreach (var tween in running)
        {
            if (tween.IsActive && Matches(tween, target))
                return true;
        }
        return false;
    }

    /// <summary>Silently stops the tweens of a destroyed object or component.</summary>
    public void KillTarget(EngineObject target)
    {
        foreach (var tween in running)
        {
            if (ReferenceEquals(tween.Target, target) || ReferenceEquals(tween.Owner, target))
                tween.MarkKilled();
        }
    }

    public void KillAll()
    {
        foreach (var tween in running)
            tween.MarkKilled();
        running.Clear();
        tickers.Clear();
    }

    /// <summary>
    /// A GameObject also matches tweens it owns; any other target matches only as the tween's own
    /// Target.
    /// </summary>
    private static bool Matches(Tween tween, object target) =>
        ReferenceEquals(tween.Target, target) || (target is GameObject go && ReferenceEquals(tween.Owner, go));
}
