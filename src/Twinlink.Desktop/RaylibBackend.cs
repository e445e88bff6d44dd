using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;
using Twinlink.Foundation;

namespace Twinlink.Desktop;

/// <summary>What the window is opened with, from the command line.</summary>
public sealed record WindowSettings(
    int Width = 540,
    int Height = 960,
    bool Fullscreen = false,
    bool Mute = false,
    InputScript? Script = null,
    IReadOnlyList<(string Path, int Frame)>? Screenshots = null,
    int? FrameLimit = null,
    bool LayersOff = false)
{
    /// <summary>Screenshots keep the whole window, bars included, at the window's size.</summary>
    public bool ScreenshotWholeWindow { get; init; }
}

/// <summary>
/// The desktop devices on raylib: a resizable portrait window showing the 540 x 960 game between
/// letterbox bars, the mouse as the pointer, Escape as the back key, miniaudio for sound.
/// Frames are counted from 1; a script's events and screenshots use those numbers.
/// </summary>
internal sealed class RaylibBackend : IHostBackend
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    // A stalled frame (window dragged, machine busy) should not jump every game clock ahead at once.
    private const float MaxFrameSeconds = 0.25f;

    // While waiting for the next frame, input is read this often so a click shorter than a frame
    // still registers (raylib only compares the button's level from one poll to the next).
    private static readonly TimeSpan InputSlice = TimeSpan.FromMilliseconds(2);

    // With the button's own events (or a script) nothing between polls is lost: raylib queues the keys
    // until its next poll, so the wait is one sleep and the idle game stays off the CPU.
    private TimeSpan inputSlice = InputSlice;

    // A minimised window shows nothing: a few frames a second keep the game's clock and events going.
    private static readonly TimeSpan MinimisedFramePeriod = TimeSpan.FromSeconds(0.1);

    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly WindowSettings settings;
    private readonly Dictionary<int, List<string>> screenshots = [];
    private bool scriptPointerHeld;
    private bool scriptEscapeHeld;
    private bool scriptClosed;
    private bool scriptSuspended;
    private bool disposed;
    private readonly ButtonLatch mouse = new();
    private readonly ButtonLatch escape = new();
    private readonly ButtonLatch secondary = new();
    // Keys pressed and not yet handed to a frame, each with the modifiers held as it went down.
    private readonly Queue<(KeyCode Key, ulong Held)> typedKeys = new();
    private ulong scriptKeysHeld;
    private readonly X11Events? x11;
    private readonly Action<int, bool> rawButtonChanged;
    private int framesRepeatedSeen;
    private readonly QuitSignals signals = QuitSignals.Register();
    private bool closeSeen;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan framePeriod = TimeSpan.FromSeconds(1.0 / 60);
    private TimeSpan nextFrameAt;
    private TimeSpan lastFrameAt;
    private float wheel;
    private readonly Queue<Vector2> syntheticClicks = new();
    private bool syntheticHeld;
    private Vector2 syntheticPoint;

    // The window as last seen while it was a window, and what the store holds of it.
    private WindowRect windowed;
    private (WindowRect Rect, bool Fullscreen)? remembered;
    private TimeSpan windowChangedAt;
    private bool rememberWindow;

    // With the window's Expose events heard, a frame the same as the last is shown again this long
    // before it is drawn anyway.
    private static readonly TimeSpan WatchedRepeatFor = TimeSpan.FromSeconds(5);

    // A window moved or resized is written once it has stood still this long, not at every step of a drag.
    private static readonly TimeSpan WindowSettleTime = TimeSpan.FromSeconds(1);

    private RaylibBackend(WindowSettings settings, RaylibAudio audio, StartPrefetch? prefetch)
    {
        this.settings = settings;
        foreach (var (path, frame) in settings.Screenshots ?? [])
        {
            if (!screenshots.TryGetValue(frame, out var list))
                screenshots[frame] = list = [];
            list.Add(path);
        }
        renderer = new RaylibRenderer(DesignWidth, DesignHeight)
        {
            ScreenshotWholeWindow = settings.ScreenshotWholeWindow,
            LayersOff = settings.LayersOff,
            Prefetch = prefetch,
        };
        windowed = CurrentWindow();
        StartTimeline.Mark("renderer made");
        this.audio = audio;
        // A press counts only over the window; a release always does, wherever the pointer went.
        rawButtonChanged = (button, down) =>
            (button == X11Events.LeftButton ? mouse : secondary).Observe(down && Raylib.IsCursorOnScreen());
        x11 = X11Events.Open(buttons: settings.Script == null);
        if (x11 is not { Buttons: true } && settings.Script == null)
            Log.Info("the mouse button is read by its level: a click shorter than a frame may be missed");
        else
            inputSlice = TimeSpan.MaxValue;
        StartTimeline.Mark("raw buttons opened");
    }

    /// <summary>
    /// Opens the window, or returns null when no window can open (no display). raylib crashes when
    /// its window fails, so the display is asked first (unless the caller just did). The sound
    /// device is <paramref name="audioOpening"/>'s, opened beside the window, when given.
    /// </summary>
    /// <remarks>
    /// With <paramref name="assets"/>, the pictures there that the first screen shows are decoded on
    /// another thread while the window opens (see <see cref="StartPrefetch"/>).
    /// </remarks>
    public static RaylibBackend? Open(WindowSettings settings, bool displayAnswered = false, Task<RaylibAudio>? audioOpening = null,
        string? assets = null)
    {
        using var display = displayAnswered ? null : DisplayProbe.Hold();
        if (!displayAnswered && display == null)
            return null;
        DisplayProbe.PreferOneRasterThread();
        WindowStartGuard.Install();
        // After the guard has set raylib's log level, so the reads on the other thread print nothing.
        var prefetch = assets != null ? StartPrefetch.Start(assets) : null;
        // No vsync hint: the game paces itself at 60 frames per second. Always-run keeps raylib
        // from blocking in its event wait while the window is minimised, so the game hears the
        // pause and saves.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        StartTimeline.Mark("InitWindow called");
        Raylib.InitWindow(settings.Width, settings.Height, "Twinlink");
        StartTimeline.Mark("InitWindow returned");
        if (!Raylib.IsWindowReady())
        {
            prefetch?.Dispose();
            return null;
        }
        Raylib.SetWindowMinSize(DesignWidth / 4, DesignHeight / 4);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The backend paces the frames itself (see PollFrame), reading input while it waits.
        Raylib.SetTargetFPS(0);
        // The sound device opens on its own thread (miniaudio needs no GL), taken once the window is up.
        var audio = audioOpening?.Result ?? RaylibAudio.Open(settings.Mute);
        StartTimeline.Mark("sound device taken");
        var backend = new RaylibBackend(settings, audio, prefetch);
        if (settings.Fullscreen)
            backend.SetFullscreen(true);
        return backend;
    }

    public int VirtualWidth => DesignWidth;

    public int VirtualHeight => DesignHeight;

    /// <summary>The number of the frame being run (1 for the first).</summary>
    public int Frame { get; private set; }

    public InputSnapshot Input { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Suspended { get; private set; }

    public IRenderer Renderer => renderer;

    public IAudioDevice Audio => audio;

    public float PollFrame()
    {
        // The game may skip drawing (while paused); the window must still be shown for its events to come.
        if (Frame > 0 && !renderer.Presented)
            renderer.Present();
        renderer.Presented = false;

        WaitForNextFrame();
        var now = clock.Elapsed;
        float seconds = Frame == 0 ? 0f : (float)(now - lastFrameAt).TotalSeconds;
        lastFrameAt = now;

        Frame++;
        if (settings.FrameLimit is int limit && Frame > limit)
            QuitRequested = true;
        // raylib resets its close flag at every poll; each poll's flag was kept in closeSeen.
        QuitRequested |= closeSeen;
        if (signals.Received && !QuitRequested)
            Log.Info($"{signals.First} received: quitting");
        QuitRequested |= signals.Received;

        if (settings.Script != null)
            typedKeys.Clear();
        Input = WithSyntheticClick(settings.Script != null ? ScriptedInput() : DeviceInput());
        bool lostWindow = Raylib.IsWindowMinimized() || (settings.Script == null && !Raylib.IsWindowFocused());
        bool suspended = lostWindow || scriptSuspended;
        if (suspended != Suspended)
            renderer.Invalidate();
        Suspended = suspended;
        QuitRequested |= scriptClosed;

        TrackWindow();
        // After the first frame, so the search costs the start nothing. Whatever the window lost before
        // its Expose events came here (a window manager placing a restored window after the first
        // frame) is drawn again once, in full.
        if (Frame == 2 && x11 is not null && x11.WatchWindow())
        {
            renderer.RepeatFor = WatchedRepeatFor;
            renderer.Invalidate();
        }
        if (screenshots.Remove(Frame, out var paths))
            renderer.PendingScreenshots.AddRange(paths);

        // The engine updates the audio device itself, once per frame.
        return Math.Min(seconds, MaxFrameSeconds);
    }

    // A frame drawn polled input as it was shown (a frame repeated did not); until the next frame is
    // due, poll in short slices, or once after one sleep when nothing between polls can be lost. Each
    // frame polls at least once after its wait, so its input is as fresh as it can be.
    private void WaitForNextFrame()
    {
        bool pollDue = renderer.FramesRepeated != framesRepeatedSeen;
        framesRepeatedSeen = renderer.FramesRepeated;
        if (!pollDue)
            SampleInput();
        while (!signals.Received)
        {
            var left = nextFrameAt - clock.Elapsed;
            if (left <= TimeSpan.Zero)
                break;
            // Rounded up: Thread.Sleep counts whole milliseconds and takes a fraction of one for none
            // (a yield), so the last millisecond of every wait was a spin of polls. The frames keep
            // their cadence from nextFrameAt, so one starts at most about a millisecond late.
            Thread.Sleep((int)Math.Ceiling((left < inputSlice ? left : inputSlice).TotalMilliseconds));
            Raylib.PollInputEvents();
            SampleInput();
            pollDue = false;
        }
        if (pollDue)
        {
            Raylib.PollInputEvents();
            SampleInput();
        }
        // Keep the cadence, but after a stall start afresh instead of rushing frames to catch up.
        var period = Raylib.IsWindowMinimized() ? MinimisedFramePeriod : framePeriod;
        var now = clock.Elapsed;
        nextFrameAt = nextFrameAt + period > now ? nextFrameAt + period : now + period;
    }

    // Runs after every poll of raylib's events (the renderer's end of frame polls too).
    private void SampleInput()
    {
        closeSeen |= Raylib.WindowShouldClose();
        if (x11 != null && x11.Drain(rawButtonChanged))
            renderer.Invalidate();
        if (x11 is not { Buttons: true })
        {
            mouse.Observe(Raylib.IsMouseButtonDown(MouseButton.Left));
            secondary.Observe(Raylib.IsMouseButtonDown(MouseButton.Right));
        }
        // raylib empties its queue of pressed keys at every poll, so it is read after each one.
        bool escapeTyped = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            escapeTyped |= (KeyboardKey)key == KeyboardKey.Escape;
            Type(RaylibKeys.ToGame((KeyboardKey)key), repeat: false);
        }
        // A press let go before this poll shows only in the queue, not in the key's level.
        bool escapeDown = Raylib.IsKeyDown(KeyboardKey.Escape);
        if (escapeTyped && !escapeDown)
            escape.Observe(true);
        escape.Observe(escapeDown);
        var repeated = RaylibKeys.Repeated();
        for (var bit = 0; repeated != 0; bit++, repeated >>= 1)
        {
            if ((repeated & 1) != 0)
                Type((KeyCode)bit, repeat: true);
        }
        wheel += Raylib.GetMouseWheelMove();
    }

    /// <summary>
    /// Queues a key that went down. Escape has its own latch and the modifiers are only ever held; a
    /// held key's repeat is dropped while its last press still waits, so holding a key builds no backlog.
    /// </summary>
    private void Type(KeyCode key, bool repeat)
    {
        if (key is KeyCode.None or KeyCode.Escape || KeyMask.Contains(Modifiers, key))
            return;
        if ((repeat && typedKeys.Any(k => k.Key == key)) || typedKeys.Count >= MaxTypedKeys)
            return;
        typedKeys.Enqueue((key, RaylibKeys.Held() & Modifiers));
    }

    private const int MaxTypedKeys = 32;

    private static readonly ulong Modifiers = KeyMask.Of(KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl,
        KeyCode.RightControl, KeyCode.LeftAlt, KeyCode.RightAlt);

    private InputSnapshot DeviceInput()
    {
        var position = renderer.Letterbox.WindowToVirtual(Raylib.GetMousePosition());
        var (pressed, released) = mouse.TakeFrame();
        var (escapeDown, escapeUp) = escape.TakeFrame();
        var (secondaryPressed, _) = secondary.TakeFrame();
        float scrolled = wheel;
        wheel = 0;
        ulong held = RaylibKeys.Held();
        ulong previous = Input.KeysHeld;
        // One key a frame: keys typed quicker than the frames come are handed over one by one, so none
        // is lost and each arrives with the modifiers held when it went down (a quick Shift+Tab).
        ulong typed = 0;
        if (typedKeys.TryDequeue(out var next))
        {
            typed = KeyMask.Of(next.Key);
            held |= next.Held;
        }
        return new InputSnapshot(pressed, mouse.Down, released, position, escapeDown, escapeUp)
        {
            WheelDelta = scrolled,
            KeysPressed = typed,
            KeysHeld = held | typed,
            KeysReleased = previous & ~held,
            SecondaryPressed = secondaryPressed,
        };
    }

    /// <summary>
    /// Queues a click at <paramref name="point"/> (virtual pixels), given to the game like a scripted one:
    /// pressed for a frame, released on the next. The autoplayer taps through this.
    /// </summary>
    public void QueueClick(Vector2 point) => syntheticClicks.Enqueue(point);

    // A queued click waits while the real pointer is busy, so the mouse keeps working beside it.
    private InputSnapshot WithSyntheticClick(InputSnapshot input)
    {
        if (syntheticHeld)
        {
            syntheticHeld = false;
            // Let go where it was pressed: a button clicks only when the release is over it too.
            return input with { PointerReleased = true, PointerPosition = syntheticPoint };
        }
        if (syntheticClicks.Count == 0 || input.PointerPressed || input.PointerDown || input.PointerReleased)
            return input;
        syntheticHeld = true;
        syntheticPoint = syntheticClicks.Dequeue();
        return input with { PointerPressed = true, PointerDown = true, PointerPosition = syntheticPoint };
    }

    // A scripted click holds the pointer down for its frame and lets go on the next, like a quick tap.
    private InputSnapshot ScriptedInput()
    {
        bool pressed = false, released = scriptPointerHeld, escapeDown = false, escapeUp = scriptEscapeHeld, secondaryPressed = false;
        var position = Input.PointerPosition;
        scriptPointerHeld = scriptEscapeHeld = false;
        ulong keysUp = scriptKeysHeld, keysDown = 0, held = 0;
        scriptKeysHeld = 0;
        foreach (var e in settings.Script!.At(Frame))
        {
            switch (e.Action)
            {
                case ScriptAction.Click:
                    pressed = scriptPointerHeld = true;
                    position = e.Position;
                    break;
                case ScriptAction.Escape:
                    escapeDown = scriptEscapeHeld = true;
                    break;
                case ScriptAction.Key:
                    keysDown |= KeyMask.Of(e.Key);
                    held |= KeyMask.Of(e.Key) | e.Modifiers;
                    break;
                case ScriptAction.RightClick:
                    secondaryPressed = true;
                    position = e.Position;
                    break;
                case ScriptAction.Close:
                    scriptClosed = true;
                    break;
                case ScriptAction.Suspend:
                    scriptSuspended = true;
                    break;
                case ScriptAction.Resume:
                    scriptSuspended = false;
                    break;
            }
        }
        scriptKeysHeld = held;
        return new InputSnapshot(pressed, pressed, released && !pressed, position, escapeDown, escapeUp && !escapeDown)
        {
            KeysPressed = keysDown,
            KeysHeld = held,
            KeysReleased = keysUp & ~held,
            SecondaryPressed = secondaryPressed,
        };
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"not opening '{LogText.Escape(url)}': only web addresses are opened");
            return;
        }
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
                start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"cannot open '{LogText.Escape(url)}': {LogText.Escape(e.Message)}");
        }
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        framePeriod = TimeSpan.FromSeconds(1.0 / (targetFrameRate > 0 ? targetFrameRate : 60));
        if (vSyncCount > 0)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == Fullscreen)
            return;
        if (fullscreen)
            windowed = CurrentWindow();
        // raylib keeps the window's place and size while it fills the monitor, and gives them back.
        Raylib.ToggleBorderlessWindowed();
        renderer.Invalidate();
        Log.Info(fullscreen ? "window fills the monitor" : "window back to a window");
        if (rememberWindow)
            Write();
    }

    /// <summary>
    /// Opens the window where and as large as <paramref name="stored"/> says, kept on a monitor, then
    /// fills the monitor when <paramref name="fullscreen"/>.
    /// </summary>
    public void RestoreWindow(WindowRect? stored, bool fullscreen)
    {
        if (stored is { } rect && !Fullscreen)
        {
            var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(Monitor).ToList();
            var place = WindowPlacement.Restore(rect, monitors, DesignWidth / 4, DesignHeight / 4);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            // The window manager answers in its own time; fullscreen must keep this place to go back to.
            var until = clock.Elapsed + TimeSpan.FromMilliseconds(500);
            while (CurrentWindow() != place && clock.Elapsed < until)
            {
                Thread.Sleep(10);
                Raylib.PollInputEvents();
            }
            windowed = CurrentWindow();
            Log.Info($"window restored at {place.X},{place.Y}, {place.Width} x {place.Height}");
        }
        if (fullscreen)
            SetFullscreen(true);
    }

    /// <summary>From now on the window's place, size and fullscreen state are kept in the store as they change.</summary>
    public void RememberWindow()
    {
        rememberWindow = true;
        remembered = (Settings.Window ?? default, Settings.Fullscreen);
    }

    /// <summary>Writes the window's state now (the game is ending), when it changed.</summary>
    public void WriteWindow()
    {
        // The place is read only now and then while the game runs; the last move counts too.
        if (!Fullscreen && !Raylib.IsWindowMinimized())
            windowed = CurrentWindow();
        Write();
    }

    private void Write()
    {
        if (!rememberWindow)
            return;
        var now = (windowed, Fullscreen);
        if (remembered == now)
            return;
        Settings.Window = windowed;
        Settings.Fullscreen = now.Item2;
        remembered = now;
    }

    private void TrackWindow()
    {
        if (Fullscreen || Raylib.IsWindowMinimized())
            return;
        // Where the window is costs a round trip to the X server, so it is asked a few times a second
        // (and at once when the size changed, which raylib knows without asking).
        bool resized = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (windowed.Width, windowed.Height);
        var now = resized || Frame % WindowPlaceEveryFrames == 0 ? CurrentWindow() : windowed;
        if (now != windowed)
        {
            windowed = now;
            windowChangedAt = clock.Elapsed;
        }
        else if (rememberWindow && remembered?.Rect != windowed && clock.Elapsed - windowChangedAt >= WindowSettleTime)
        {
            Write();
        }
    }

    private const int WindowPlaceEveryFrames = 15;

    private static WindowRect CurrentWindow()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static WindowRect Monitor(int index)
    {
        var at = Raylib.GetMonitorPosition(index);
        return new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(index), Raylib.GetMonitorHeight(index));
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window closed after {renderer.FramesShown} frames ({renderer.FramesRepeated} repeated, {renderer.FramesOverLayer} over a kept layer, {renderer.LayersMade} layers made, {renderer.FramesInParts} in parts, {renderer.FramesCovered} partly covered), {Raylib.GetTime():0.0} s, {cpu:0.0} CPU s"));
        audio.Dispose();
        renderer.Dispose();
        x11?.Dispose();
        signals.Dispose();
        Raylib.CloseWindow();
    }
}
