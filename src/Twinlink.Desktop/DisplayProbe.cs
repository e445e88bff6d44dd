using System.Runtime.InteropServices;

namespace Twinlink.Desktop;

/// <summary>
/// Asks the X server whether a window could open. raylib crashes when its window cannot open, so the
/// game checks first and exits with a readable line instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Whether a window could open: a connection to the X server, kept open until disposed (null when
    /// no window can open); on Windows and macOS an empty hold.
    /// </summary>
    /// <remarks>
    /// The window opens while the hold lasts. An X server whose last client leaves starts itself
    /// afresh (Xvfb without -noreset does, as in the tests and benches): the probe's connection closed
    /// just before raylib's opens cost its window about 45 ms of waiting for that reset.
    /// </remarks>
    public static IDisposable? Hold()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return new Connection(0);
        // raylib's window layer speaks X11 (XWayland on a Wayland desktop), so DISPLAY must reach a server.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            // A busy X server now and then drops a new connection at once; only a display that
            // keeps refusing counts as none.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                nint display = XOpenDisplay(null);
                if (display != 0)
                    return new Connection(display);
                Thread.Sleep(100);
            }
            return null;
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint display = display;

        public void Dispose()
        {
            if (display != 0)
                XCloseDisplay(display);
            display = 0;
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
