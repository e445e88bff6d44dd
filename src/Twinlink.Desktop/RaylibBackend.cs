using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Twinlink.Platform;

namespace Twinlink.Desktop;

/// <summary>What the window is opened with, from the command line.</summary>
public sealed record WindowSettings(
    int Width = 540,
    int Height = 960,
    bool Fullscreen = false,
    bool Mute = false,
    InputScript? Script = null,
    IReadOnlyList<(string Path, int Frame)>? Screenshots = null,
    int? FrameLimit = null);

/// <summary>
/// The desktop devices on raylib: a resizable portrait window showing the 540 x 960 game between
/// letterbox bars, the mouse as the pointer, Escape as the back key, miniaudio for sound.
/// Frames are counted from 1; a script's events and screenshots use those numbers.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    // A stalled frame (window dragged, machine busy) should not jump every game clock ahead at once.
    private const float MaxFrameSeconds = 0.25f;

    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;
    private readonly WindowSettings settings;
    private readonly Dictionary<int, List<string>> screenshots = [];
    private bool scriptPointerHeld;
    private bool scriptEscapeHeld;
    private bool scriptClosed;
    private bool scriptSuspended;
    private bool disposed;

    private RaylibBackend(WindowSettings settings)
    {
        this.settings = settings;
        foreach (var (path, frame) in settings.Screenshots ?? [])
        {
            if (!screenshots.TryGetValue(frame, out var list))
                screenshots[frame] = list = [];
            list.Add(path);
        }
        renderer = new RaylibRenderer(DesignWidth, DesignHeight);
        audio = RaylibAudio.Open(settings.Mute);
    }

    /// <summary>
    /// Opens the window, or returns null when no window can open (no display). raylib crashes when
    /// its window fails, so the display is asked first.
    /// </summary>
    public static RaylibBackend? Open(WindowSettings settings)
    {
        if (!DisplayProbe.CanOpenWindow())
            return null;
        DisplayProbe.PreferOneRasterThread();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No vsync hint: the game paces itself at 60 frames per second.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(settings.Width, settings.Height, "Twinlink");
        if (!Raylib.IsWindowReady())
            return null;
        Raylib.SetWindowMinSize(DesignWidth / 4, DesignHeight / 4);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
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

    internal RaylibAudio RaylibAudio => audio;

    public float PollFrame()
    {
        // The game may skip drawing (while paused); the window must still be shown for its events to come.
        if (Frame > 0 && !renderer.Presented)
            renderer.Present();
        renderer.Presented = false;

        Frame++;
        if (settings.FrameLimit is int limit && Frame > limit)
            QuitRequested = true;
        QuitRequested |= Raylib.WindowShouldClose();

        Input = settings.Script != null ? ScriptedInput() : DeviceInput();
        bool lostWindow = Raylib.IsWindowMinimized() || (settings.Script == null && !Raylib.IsWindowFocused());
        Suspended = lostWindow || scriptSuspended;
        QuitRequested |= scriptClosed;

        if (screenshots.Remove(Frame, out var paths))
            renderer.PendingScreenshots.AddRange(paths);

        audio.Update();
        return Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
    }

    private InputSnapshot DeviceInput()
    {
        var position = renderer.Letterbox.Scale > 0
            ? renderer.Letterbox.WindowToVirtual(Raylib.GetMousePosition())
            : Raylib.GetMousePosition();
        return new InputSnapshot(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            position,
            Raylib.IsKeyPressed(KeyboardKey.Escape),
            Raylib.IsKeyReleased(KeyboardKey.Escape))
        {
            WheelDelta = Raylib.GetMouseWheelMove(),
        };
    }

    // A scripted click holds the pointer down for its frame and lets go on the next, like a quick tap.
    private InputSnapshot ScriptedInput()
    {
        bool pressed = false, released = scriptPointerHeld, escapeDown = false, escapeUp = scriptEscapeHeld;
        var position = Input.PointerPosition;
        scriptPointerHeld = scriptEscapeHeld = false;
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
        return new InputSnapshot(pressed, pressed, released && !pressed, position, escapeDown, escapeUp && !escapeDown);
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"not opening '{url}': only web addresses are opened");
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
            Log.Warning($"cannot open '{url}': {e.Message}");
        }
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        Raylib.SetTargetFPS(targetFrameRate > 0 ? targetFrameRate : 60);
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
            $"window closed after {renderer.FramesShown} frames, {Raylib.GetTime():0.0} s, {cpu:0.0} CPU s"));
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
