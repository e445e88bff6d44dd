using System.Runtime.InteropServices;

namespace Twinlink.Desktop;

/// <summary>
/// Asks the X server whether a window could open. raylib crashes when its window cannot open, so the
/// game checks first and exits with a readable line instead.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool CanOpenWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        // raylib's window layer speaks X11 (XWayland on a Wayland desktop), so DISPLAY must reach a server.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            // A busy X server now and then drops a new connection at once; only a display that
            // keeps refusing counts as none.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                nint display = XOpenDisplay(null);
                if (display != 0)
                {
                    XCloseDisplay(display);
                    return true;
                }
                Thread.Sleep(100);
            }
            return false;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Keeps Mesa's software rasteriser (llvmpipe, as under Xvfb) to one thread unless told otherwise:
    /// a frame of this game is small, and a pool of threads waking 60 times a second doubles the CPU
    /// it costs without drawing any faster. Must run before the window's GL context exists.
    /// </summary>
    public static void PreferOneRasterThread()
    {
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null)
            _ = setenv("LP_NUM_THREADS", "1", 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
