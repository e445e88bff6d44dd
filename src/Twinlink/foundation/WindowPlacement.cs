namespace Twinlink.Foundation;

/// <summary>
/// Where a remembered window opens again. Monitors come and go between runs: a window that would
/// open off every monitor, or with too little of its top on one to be grabbed, opens centred on the
/// monitor it shares most with (the first when none), and no larger than that monitor.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Pixels of the window's top, each way, that must lie on a monitor for it to stay where it was.</summary>
    public const int Grip = 64;

    public static WindowRect Restore(WindowRect stored, IReadOnlyList<WindowRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
            return stored;
        var home = monitors[0];
        foreach (var monitor in monitors)
        {
            if (monitor.OverlapWith(stored) > home.OverlapWith(stored))
                home = monitor;
        }
        int width = Math.Clamp(stored.Width, minWidth, Math.Max(minWidth, home.Width));
        int height = Math.Clamp(stored.Height, minHeight, Math.Max(minHeight, home.Height));
        var rect = stored with { Width = width, Height = height };
        var top = new WindowRect(rect.X, rect.Y, rect.Width, Math.Min(Grip, rect.Height));
        long needed = (long)Math.Min(Grip, top.Width) * top.Height;
        if (rect.Y >= home.Y && monitors.Any(m => top.OverlapWith(m) >= needed))
            return rect;
        return rect with
        {
            X = home.X + ((home.Width - width) / 2),
            Y = home.Y + Math.Max(0, (home.Height - height) / 2),
        };
    }
}
