namespace Twinlink.Engine;

/// <summary>
/// Runs the game on a backend, one frame per <see cref="RunFrame"/>. Exactly one host is current
/// at a time (<see cref="Current"/>); the engine's statics (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="GameObject.Find"/> ...) read it. Tests that create a host belong to the "Singletons"
/// test collection.
/// </summary>
public class GameHost : IDisposable
{
    private bool quitRequested;
    private bool disposed;
    private bool wasSuspended;

    private static readonly List<Action> singletonResets = [];

    internal GameHost(IHostBackend backend, string? assetRoot = null)
    {
        Backend = backend;
        Current?.Dispose();
        Current = this;
        Action[] resets;
        lock (singletonResets)
            resets = [.. singletonResets];
        foreach (var reset in resets)
            reset();
        Time.Reset();
        Input.Reset();
        Application.Reset();
        MainThread.Clear();
        Scene = new SceneGraph(this);
        Routines = new RoutineScheduler();
        Tweens = new TweenRunner();
        Screens = new ScreenRegistry(this);
        Drawing = new DrawPass(this);
        Pointer = new PointerEvents(this);
        Resources.SetRoot(assetRoot, backend);
        IsRunning = true;
    }

    /// <summary>
    /// Registers a reset of process-wide game state (a singleton's <c>Instance</c>, a cache) that
    /// every new host runs first, so each game (and each test) starts clean.
    /// </summary>
    public static void RegisterSingletonReset(Action reset)
    {
        lock (singletonResets)
            singletonResets.Add(reset);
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
    /// <item>input is latched; the interface handles the pointer (button down/up/click, scroll views) and sets
    /// <see cref="Input.IsPointerOverUI"/>;</item>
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
        Pointer.Process(Input.Snapshot);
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
        RunQuit();
        Backend.Dispose();
        if (Current == this)
            Current = null;
        GC.SuppressFinalize(this);
    }
}
