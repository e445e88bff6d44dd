using System.Runtime.InteropServices;

namespace Twinlink.Desktop;

/// <summary>
/// What the X server says on a connection of our own, beside raylib's: the mouse buttons' presses and
/// releases, and when the game's window was uncovered.
/// raylib only keeps the button's level, and a press whose release arrives in the same batch of
/// events (a quick click from a touchpad tap, or a synthesised one) leaves it unchanged, so the click
/// is never seen. The raw input events of XInput 2 come one by one, to every client that asks, for
/// every click on the screen: the backend keeps those made while the pointer is over its window.
/// Without a compositor an uncovered window has lost that part of its picture, and raylib does not
/// say so; the window's Expose events reach every client that selects them, so this one hears them
/// and the game draws the next frame in full instead of redrawing now and then just in case.
/// </summary>
internal sealed unsafe class X11Events : IDisposable
{
    private const int Expose = 12;
    private const int GenericEvent = 35;
    private const long ExposureMask = 1L << 15;
    private const int PollIn = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    public const int LeftButton = 1;
    public const int RightButton = 3;

    // An XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly int socket;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(XEventSize);
    private bool disposed;

    private X11Events(IntPtr display, int opcode, bool buttons)
    {
        this.display = display;
        this.opcode = opcode;
        Buttons = buttons;
        socket = XConnectionNumber(display);
    }

    /// <summary>Whether the mouse buttons come as their own events (XInput 2 answered).</summary>
    public bool Buttons { get; }

    /// <summary>Whether the game's window was found and its Expose events come here.</summary>
    public bool WatchesWindow { get; private set; }

    /// <summary>
    /// A connection to the display in DISPLAY, with the raw button events when <paramref name="buttons"/>
    /// and XInput 2 is there; null when there is no such display (or no libX11).
    /// </summary>
    public static X11Events? Open(bool buttons)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
            return null;
        try
        {
            if (!buttons || XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
                return new X11Events(display, 0, buttons: false);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
                return new X11Events(display, 0, buttons: false);
            // XI_LASTEVENT is 26 in XInput 2.2: four bytes of mask cover it.
            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            XFlush(display);
            return new X11Events(display, opcode, buttons: true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>
    /// Finds the window this process showed (by the process id its toolkit puts on it) and asks for
    /// its Expose events. False when no such window is found.
    /// </summary>
    public bool WatchWindow()
    {
        if (disposed || WatchesWindow)
            return WatchesWindow;
        var pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pidAtom == 0)
            return false;
        var window = FindWindowOf(XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, depth: 0);
        if (window == 0)
            return false;
        XSelectInput(display, window, (nint)ExposureMask);
        XFlush(display);
        WatchesWindow = true;
        return true;
    }

    // A window manager puts the toplevel window inside a frame of its own, so the search goes two levels down.
    private nuint FindWindowOf(nuint parent, nuint pidAtom, uint pid, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0)
            return 0;
        nuint found = 0;
        try
        {
            for (var i = 0; i < count && found == 0; i++)
            {
                if (PidOf(children[i], pidAtom) == pid)
                    found = children[i];
            }
            for (var i = 0; i < count && found == 0 && depth < 2; i++)
                found = FindWindowOf(children[i], pidAtom, pid, depth + 1);
        }
        finally
        {
            if (children != null)
                XFree((IntPtr)children);
        }
        return found;
    }

    private uint? PidOf(nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out int format, out nuint items, out _, out var data) != 0)
            return null;
        try
        {
            // Format 32 properties come as longs.
            return format == 32 && items == 1 && data != IntPtr.Zero ? (uint)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            if (data != IntPtr.Zero)
                XFree(data);
        }
    }

    /// <summary>
    /// Reads every event waiting and reports the left and right buttons' changes in order
    /// (the button, 1 left or 3 right; true = pressed). True when part of the window was uncovered.
    /// </summary>
    public bool Drain(Action<int, bool> changed)
    {
        if (disposed || !Waiting())
            return false;
        bool exposed = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type == Expose)
            {
                exposed = true;
                continue;
            }
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || !Buttons)
                continue;
            if (XGetEventData(display, cookie) == 0)
                continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail is LeftButton or RightButton && cookie->EventType is XIRawButtonPress or XIRawButtonRelease)
                    changed(raw->Detail, cookie->EventType == XIRawButtonPress);
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
        return exposed;
    }

    // Asked every frame: one poll of the socket costs less than XPending's flush and reads when nothing came.
    private bool Waiting()
    {
        if (XEventsQueued(display, QueuedAlready) > 0)
            return true;
        var fd = new PollFd { Fd = socket, Events = PollIn };
        return poll(&fd, 1, 0) > 0;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    private const int QueuedAlready = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XEventsQueued(IntPtr display, int mode);

    [DllImport(X11)]
    private static extern int XConnectionNumber(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern int XSelectInput(IntPtr display, nuint window, nint mask);

    [DllImport("libc", SetLastError = false)]
    private static extern int poll(PollFd* fds, nuint count, int timeout);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
