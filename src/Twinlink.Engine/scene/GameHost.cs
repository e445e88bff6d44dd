namespace Twinlink.Engine;

/// <summary>
/// Runs the game on a backend, one frame per <see cref="RunFrame"/>. Exactly one host is current
/// at a time (<see cref="Current"/>); the engine's statics (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="GameObject.Find"/> ...) read it; creating a second while one runs is an error. Each
/// new host first runs the resets of every process-wide state (<see cref="RegisterSingletonReset"/>),
/// so it starts as in a fresh process. Tests that create a host belong to the "Singletons" test
/// collection.
/// </summary>
public class GameHost : IDisposable
{
    private bool quitRequested;
    private bool disposed;
    private bool wasSuspended;

    private static readonly object resetsGate = new();
    private static readonly List<Action> singletonResets = [];
    private static readonly List<ScopedReset> scopedResets = [];
    private static int hostsStarted;

    private readonly int number;

    internal GameHost(IHostBackend backend, string? assetRoot = null)
    {
        if (Current is { } running)
            throw new InvalidOperationException(
                $"a game host is already running ({running}); dispose it before creating another");
        Backend = backend;
        number = Interlocked.Increment(ref hostsStarted);
        try
        {
            RunSingletonResets(this);
            Current = this;
            Scene = new SceneGraph(this);
            Routines = new RoutineScheduler();
            Tweens = new TweenRunner();
            Screens = new ScreenRegistry(this);
            Drawing = new DrawPass(this);
            Pointer = new PointerEvents(this);
            Resources.SetRoot(assetRoot, backend);
        }
        catch
        {
            // A host that never finished starting must not keep the next one out.
            Current = null;
            DropScopedResets(this);
            throw;
        }
        IsRunning = true;
    }

    /// <summary>
    /// Registers the reset of process-wide state (a singleton's <c>Instance</c>, a cache, a hook) that
    /// every new host runs before it starts, so each game starts as in a fresh process. Register it
    /// from the static constructor of the type that declares the state: that constructor runs before
    /// the state can first be touched, so whatever has changed has its reset registered, and what
    /// was never touched still holds its initial value. (Code that must not know the engine has its
    /// state registered by a module initializer of its assembly, which runs before any of its types
    /// is touched.) The reset is a static method, so it can reach static state only, which lasts as
    /// long as the process, and so does the registration; registering it again changes nothing.
    /// A reset that closes over shorter-lived things (a test's) goes to <see cref="RegisterScopedReset"/>.
    /// </summary>
    /// <exception cref="ArgumentException">When <paramref name="reset"/> is not a static method.</exception>
    public static void RegisterSingletonReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        if (reset.Target is not null)
            throw new ArgumentException(
                "a singleton reset is a static method of the type that declares the state (a lambda or an instance "
                + "method would outlive what it refers to); a reset that should last only a while is registered with RegisterScopedReset",
                nameof(reset));
        lock (resetsGate)
        {
            if (!singletonResets.Contains(reset))
                singletonResets.Add(reset);
        }
    }

    /// <summary>
    /// Registers a reset that hosts run before they start, for a limited time: until the returned
    /// registration is disposed, and at most until the end of the host running now or, when none is,
    /// of the next host to start. So a test's reset cannot reach past the host it works with.
    /// </summary>
    public static IDisposable RegisterScopedReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        var registration = new ScopedReset(reset, Current);
        lock (resetsGate)
            scopedResets.Add(registration);
        return registration;
    }

    private static void RunSingletonResets(GameHost host)
    {
        Action[] resets;
        lock (resetsGate)
        {
            foreach (var scoped in scopedResets)
                scoped.Host ??= host;
            resets = [.. singletonResets, .. scopedResets.Where(r => r.Host == host).Select(r => r.Reset)];
        }
        foreach (var reset in resets)
            reset();
    }

    private static void DropScopedResets(GameHost host)
    {
        lock (resetsGate)
            scopedResets.RemoveAll(r => r.Host == host);
    }

    private sealed class ScopedReset(Action reset, GameHost? host) : IDisposable
    {
        public Action Reset { get; } = reset;

        // The host whose end ends the registration; null until the next host starts.
        public GameHost? Host { get; set; } = host;

        public void Dispose()
        {
            lock (resetsGate)
                scopedResets.Remove(this);
        }
    }

    /// <summary>The host the engine's statics act on; null when none is running.</summary>
    public static GameHost? Current { get; private set; }

    internal static GameHost Require() =>
        Current ?? throw new InvalidOperationException("no game host is running; create a GameHost (or HeadlessHost) first");

    internal IHostBackend Backend { get; }

    /// <summary>False once the application has quit (window closed or <see cref="Application.Quit"/>).</summary>
    public bool IsRunning { get; private set; }

    /// <summary>
    /// When true, a fault thrown by a component or routine propagates out of <see cref="RunFrame"/>
    /// instead of being logged (tests want to see it; the game keeps running on the desktop).
    /// </summary>
    public bool RethrowComponentErrors { get; set; }

    /// <summary>
    /// The folder for the game's store and log: the desktop host's data folder, the headless host's
    /// temporary folder (removed when it is disposed). Null when the host has none.
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>Colour behind everything when no camera clears the screen.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    internal SceneGraph Scene { get; }

    internal RoutineScheduler Routines { get; }

    internal TweenRunner Tweens { get; }

    internal ScreenRegistry Screens { get; }

    internal DrawPass Drawing { get; }

    internal PointerEvents Pointer { get; }

    /// <summary>Called for every sound an audio source starts (the headless host records them).</summary>
    internal Action<PlayedSound>? SoundPlayed { get; set; }

    /// <summary>
    /// One frame. The order, which every timing in the game relies on:
    /// <list type="number">
    /// <item>poll the backend: frame time (clamped to <see cref="Time.MaximumDeltaTime"/>), input, window state;</item>
    /// <item>pause/resume: when the window's suspended state changed, OnApplicationPause(paused) to every active component;
    /// a quit request runs the quit sequence (OnApplicationQuit, then everything destroyed) and ends the frame;</item>
    /// <item>while paused: nothing below runs except drawing, and the clock stands still;</item>
    /// <item>input is latched (F11 toggles fullscreen); the interface handles the pointer (button down/up/click, scroll views) and sets
    /// <see cref="Input.IsPointerOverUI"/>; the keyboard's focus steps (Tab) or presses its control (Enter, Space);</item>
    /// <item>actions posted from other threads (<see cref="MainThread.Post"/>) run;</item>
    /// <item>an asynchronous screen load advances (activation builds the new screen; new objects are created, woken and enabled);</item>
    /// <item>Start of every enabled component that has not started;</item>
    /// <item>Update;</item>
    /// <item>routines waiting a frame, seconds or a condition resume (components' and the task runner's);</item>
    /// <item>tweens, then animation clips, hinge motors and delayed audio starts advance;</item>
    /// <item>LateUpdate;</item>
    /// <item>objects destroyed during the frame are destroyed (OnDisable, OnDestroy), so they are not drawn;</item>
    /// <item>draw: the camera's world (by sorting layer, then order in layer, then depth, then creation), then the canvases;
    /// a frame identical to the last is offered to the backend to show again;</item>
    /// <item>the audio device updates;</item>
    /// <item>routines waiting for the end of the frame resume;</item>
    /// <item>objects destroyed since are destroyed; a screen loaded at once (<see cref="ScreenLoader.Load"/>) replaces the open one.</item>
    /// </list>
    /// Returns false once the application has quit.
    /// </summary>
    public bool RunFrame()
    {
        if (!IsRunning)
            return false;

        InFrame = true;
        try
        {
            return RunFrameSteps();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    internal bool InFrame { get; private set; }

    private bool RunFrameSteps()
    {
        var dt = Backend.PollFrame();
        if (float.IsNaN(dt) || dt < 0)
            dt = 0;
        dt = MathF.Min(dt, Time.MaximumDeltaTime);
        Time.FrameCount++;

        var suspended = Backend.Suspended;
        if (suspended != wasSuspended)
        {
            wasSuspended = suspended;
            Application.IsPaused = suspended;
            Scene.BroadcastPause(suspended);
        }
        if (quitRequested || Backend.QuitRequested)
        {
            RunQuit();
            return false;
        }

        if (Application.IsPaused)
        {
            Time.DeltaTime = 0;
            Input.Latch(default);
            Drawing.Draw(Backend.Renderer);
            Backend.Audio.Update();
            return true;
        }

        Time.DeltaTime = dt;
        Time.ElapsedAsDouble += dt;

        Input.Latch(Backend.Input);
        // The desktop's own fullscreen key, on every screen and under every popup.
        if (Input.GetKeyDown(KeyCode.F11))
            Application.ToggleFullscreen();
        Pointer.Process(Input.Snapshot);
        UiFocus.Process(Input.Snapshot);
        MainThread.RunPending(this);

        Screens.AdvanceAsync();
        Scene.RunStart();
        Scene.RunUpdate();
        Routines.Tick();
        Tweens.Tick(dt);
        Scene.RunLateUpdate();
        Scene.FlushDestroyQueue();

        Drawing.Draw(Backend.Renderer);
        Backend.Audio.Update();

        Routines.TickEndOfFrame();
        Scene.FlushDestroyQueue();
        Screens.ApplyPendingLoad();

        if (quitRequested)
        {
            RunQuit();
            return false;
        }
        return true;
    }

    /// <summary>Runs frames until the application quits (the desktop's main loop).</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>The host's kind and its number among the hosts this process has started.</summary>
    public override string ToString() => $"{GetType().Name} #{number}";

    /// <summary>Stops after the current frame (at once when called between frames).</summary>
    public void Quit() => quitRequested = true;

    private void RunQuit()
    {
        if (!IsRunning)
            return;
        Scene.BroadcastQuit();
        Scene.DestroyAll();
        Routines.StopAll();
        Tweens.KillAll();
        IsRunning = false;
    }

    /// <summary>Quits if still running (components hear OnApplicationQuit), then releases the backend.</summary>
    public virtual void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            RunQuit();
            Backend.Dispose();
        }
        finally
        {
            // A host whose quit failed must not keep the next one out.
            if (Current == this)
                Current = null;
            DropScopedResets(this);
            GC.SuppressFinalize(this);
        }
    }
}
