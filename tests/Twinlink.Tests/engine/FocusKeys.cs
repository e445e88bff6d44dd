using Twinlink.Engine;

namespace Twinlink.Tests;

/// <summary>Walking the keyboard's focus in headless tests.</summary>
internal static class FocusKeys
{
    /// <summary>Presses Tab (Shift+Tab when <paramref name="back"/>) <paramref name="presses"/> times; the focused name after each, or "none".</summary>
    public static List<string> TabThrough(this HeadlessHost host, int presses, bool back = false)
    {
        var seen = new List<string>();
        for (var i = 0; i < presses; i++)
        {
            if (back)
                host.PressKey(KeyCode.Tab, KeyCode.LeftShift);
            else
                host.PressKey(KeyCode.Tab);
            seen.Add(UiFocus.Current?.Name ?? "none");
        }
        return seen;
    }
}
