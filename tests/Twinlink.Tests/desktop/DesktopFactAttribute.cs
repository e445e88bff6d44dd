namespace Twinlink.Tests.Desktop;

/// <summary>What a desktop test needs from the machine; missing pieces make it report as skipped.</summary>
[Flags]
public enum DesktopNeeds
{
    None = 0,
    Display = 1,
    Pulse = 2,

    /// <summary>A private Xvfb and xdotool, to move and click the real pointer.</summary>
    Pointer = 4,

    /// <summary>A private Xvfb with openbox, wmctrl and xdotool, to close, minimise and click as a player does.</summary>
    WindowManager = 8,

    /// <summary>A tiny tmpfs that can be filled, to run the game on a full disk.</summary>
    SmallDisk = 16,
}

/// <summary>A fact that is skipped, with the reason, when the machine lacks a display server or PulseAudio.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute(DesktopNeeds needs = DesktopNeeds.None) => Skip = DesktopSkip.Reason(needs);
}

/// <summary>The theory form of <see cref="DesktopFactAttribute"/>.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute(DesktopNeeds needs = DesktopNeeds.None) => Skip = DesktopSkip.Reason(needs);
}

internal static class DesktopSkip
{
    public static string? Reason(DesktopNeeds needs)
    {
        if (needs.HasFlag(DesktopNeeds.Display) && XServer.Unavailable is { } noDisplay)
            return noDisplay;
        if (needs.HasFlag(DesktopNeeds.Pulse) && PulseServer.Unavailable is { } noPulse)
            return noPulse;
        if (needs.HasFlag(DesktopNeeds.Pointer))
        {
            if (XServer.PrivateUnavailable is { } noXvfb)
                return noXvfb;
            if (!DesktopProcess.OnPath("xdotool"))
                return "no xdotool: install it (Debian package 'xdotool') to run the pointer tests";
        }
        if (needs.HasFlag(DesktopNeeds.WindowManager) && WindowManager.Unavailable is { } noManager)
            return noManager;
        if (needs.HasFlag(DesktopNeeds.SmallDisk) && SmallDisk.Unavailable is { } noSmallDisk)
            return noSmallDisk;
        return null;
    }
}
