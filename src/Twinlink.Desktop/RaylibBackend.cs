using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twinlink.Engine;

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
    bool LayersOff = false);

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
    private ulong keysPressed;
    private ulong scriptKeysHeld;
    private readonly X11RawButtons? rawButtons;
    private readonly QuitSignals signals = QuitSignals.Register();
    private bool closeSeen;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan framePeriod = TimeSpan.FromSeconds(1.0 / 60);
    private TimeSpan nextFrameAt;
    private TimeSpan lastFrameAt;
    private float wheel;
    private readonly Queue<Vector2> syntheticClicks = new();
    private bool syntheticHeld;

    private RaylibBackend(WindowSettings settings)
    {
        this.settings = settings;
        foreach (var (path, frame) in settings.Screenshots ?? [])
        {
            if (!screenshots.TryGetValue(frame, out var list))
                screenshots[frame] = list = [];
            list.Add(path);
        }
        renderer = new RaylibRenderer(DesignWidth, DesignHeight) { LayersOff = settings.LayersOff };
        audio = RaylibAudio.Open(settings.Mute);
        if (settings.Script == null)
            rawButtons = X11RawButtons.Open();
        if (rawButtons == null && settings.Script == null)
            Log.Info("the mouse button is read by its level: a click shorter than a frame may be missed");
    }

    /// <summary>
    /// Opens the window, or returns null when no window can open (no display). raylib crashes when
    /// its window fails, so the display is asked first (unless the caller just did).
    /// </summary>
    public static RaylibBackend? Open(WindowSettings settings, bool displayAnswered = false)
    {
        if (!displayAnswered && !DisplayProbe.CanOpenWindow())
            return null;
        DisplayProbe.PreferOneRasterThread();
        WindowStartGuard.Install();
        // No vsync hint: the game paces itself at 60 frames per second. Always-run keeps raylib
        // from blocking in its event wait while the window is minimised, so the game hears the
        // pause and saves.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(settings.Width, settings.Height, "Twinlink");
        if (!Raylib.IsWindowReady())
            return null;
        Raylib.SetWindowMinSize(DesignWidth / 4, DesignHeight / 4);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The backend paces the frames itself (see PollFrame), reading input while it waits.
        Raylib.SetTargetFPS(0);
        if (settings.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        return new RaylibBackend(settings);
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

        Input = WithSyntheticClick(settings.Script != null ? ScriptedInput() : DeviceInput());
        bool lostWindow = Raylib.IsWindowMinimized() || (settings.Script == null && !Raylib.IsWindowFocused());
        bool suspended = lostWindow || scriptSuspended;
        if (suspended != Suspended)
            renderer.Invalidate();
        Suspended = suspended;
        QuitRequested |= scriptClosed;

        if (screenshots.Remove(Frame, out var paths))
            renderer.PendingScreenshots.AddRange(paths);

        // The engine updates the audio device itself, once per frame.
        return Math.Min(seconds, MaxFrameSeconds);
    }

    // The frame just shown polled input once; until the next frame is due, poll in short slices.
    private void WaitForNextFrame()
    {
        SampleInput();
        while (!signals.Received)
        {
            var left = nextFrameAt - clock.Elapsed;
            if (left <= TimeSpan.Zero)
                break;
            Thread.Sleep(left < InputSlice ? left : InputSlice);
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
        if (rawButtons != null)
        {
            // A press counts only over the window; a release always does, wherever the pointer went.
            rawButtons.Drain((button, down) =>
                (button == X11RawButtons.LeftButton ? mouse : secondary).Observe(down && Raylib.IsCursorOnScreen()));
        }
        else
        {
            mouse.Observe(Raylib.IsMouseButtonDown(MouseButton.Left));
            secondary.Observe(Raylib.IsMouseButtonDown(MouseButton.Right));
        }
        escape.Observe(Raylib.IsKeyDown(KeyboardKey.Escape));
        // raylib empties its queue of pressed keys at every poll, so it is read after each one.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            keysPressed |= KeyMask.Of(RaylibKeys.ToGame((KeyboardKey)key));
        keysPressed |= RaylibKeys.Repeated();
        wheel += Raylib.GetMouseWheelMove();
    }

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
        ulong typed = keysPressed & ~KeyMask.Of(KeyCode.Escape);
        keysPressed = 0;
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
            return input with { PointerReleased = true };
        }
        if (syntheticClicks.Count == 0 || input.PointerPressed || input.PointerDown || input.PointerReleased)
            return input;
        syntheticHeld = true;
        return input with { PointerPressed = true, PointerDown = true, PointerPosition = syntheticClicks.Dequeue() };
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

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"window closed after {renderer.FramesShown} frames ({renderer.FramesRepeated} repeated, {renderer.FramesOverLayer} over a kept layer, {renderer.LayersMade} layers made), {Raylib.GetTime():0.0} s, {cpu:0.0} CPU s"));
        audio.Dispose();
        renderer.Dispose();
        rawButtons?.Dispose();
        signals.Dispose();
        Raylib.CloseWindow();
    }
}
