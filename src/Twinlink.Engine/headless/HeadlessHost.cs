using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// The real engine on the <see cref="HeadlessBackend"/>, for tests and tools. It records log
/// lines and played sounds, owns a temporary data folder (removed on dispose), and lets faults in
/// components surface as exceptions. Injection helpers run the frames they describe: a tap is a
/// press frame then a release frame. Belongs in the "Singletons" test collection.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private readonly IDisposable logSink;
    private bool disposed;

    public HeadlessHost(string? assetRoot = null, float frameTime = 1f / 60f, int virtualWidth = 540, int virtualHeight = 960)
        : this(new HeadlessBackend(frameTime, virtualWidth, virtualHeight), assetRoot)
    {
    }

    private HeadlessHost(HeadlessBackend backend, string? assetRoot)
        : base(backend, assetRoot)
    {
        Headless = backend;
        RethrowComponentErrors = true;
        DataDirectory = Directory.CreateTempSubdirectory("twinlink-headless-").FullName;
        logSink = Log.AddSink((level, message) =>
        {
            lock (LogLines)
                LogLines.Add((level, message));
        });
        SoundPlayed = Sounds.Add;
    }

    internal HeadlessBackend Headless { get; }

    /// <summary>
    /// The repository's assets/ folder, found by walking up from the running program to the folder
    /// that holds Twinlink.slnx (tests and tools run from the build output inside the repository);
    /// null when there is none.
    /// </summary>
    public static string? FindRepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Twinlink.slnx")))
            {
                var assets = Path.Combine(dir.FullName, "assets");
                return Directory.Exists(assets) ? assets : null;
            }
        }
        return null;
    }

    internal HeadlessRenderer Renderer => Headless.Renderer;


    public List<(LogLevel Level, string Message)> LogLines { get; } = [];

    /// <summary>Every sound an audio source started, in order.</summary>
    public List<PlayedSound> Sounds { get; } = [];

    public IReadOnlyList<DrawCall> Draws => Headless.Renderer.Calls;

    public IReadOnlyList<string> OpenedUrls => Headless.OpenedUrls;

    public string? Clipboard => Headless.Clipboard;

    /// <summary>Every fullscreen change the game asked for (true: fill the monitor), in order.</summary>
    public IReadOnlyList<bool> FullscreenRequests => Headless.FullscreenRequests;

    /// <summary>Whether the window fills its monitor; a test may set it as a start with --fullscreen would.</summary>
    public bool Fullscreen { get => Headless.Fullscreen; set => Headless.Fullscreen = value; }

    /// <summary>Texts drawn in the last frame, in draw order.</summary>
    public List<string> DrawnTexts()
    {
        var texts = new List<string>();
        DrawCall? previous = null;
        foreach (var call in Draws)
        {
            if (call.Kind != DrawKind.Text || call.Text is null)
                continue;
            // Bold without a bold face is the same text drawn again one pixel to the right.
            var fakeBoldRepeat = previous is not null && previous.Text == call.Text
                && previous.Dest.Y == call.Dest.Y && previous.Dest.X + 1 == call.Dest.X;
            if (!fakeBoldRepeat)
                texts.Add(call.Text);
            previous = call;
        }
        return texts;
    }

    /// <summary>Runs <paramref name="frames"/> frames (fewer if the game quits).</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (!RunFrame())
                return;
        }
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> at the fixed frame time (rounded up).</summary>
    public void StepSeconds(float seconds) =>
        StepFrames((int)Math.Ceiling((seconds / Headless.FrameTime) - 1e-4));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (!RunFrame())
                return condition();
        }
        return condition();
    }

    /// <summary>Presses at <paramref name="point"/> (virtual pixels) in the next frame and releases in the one after; runs both.</summary>
    public void Tap(Vector2 point)
    {
        Headless.QueueTap(point);
        StepFrames(2);
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Moves the pointer to <paramref name="point"/> with no button held in the next frame; runs it.</summary>
    public void MovePointer(Vector2 point)
    {
        Headless.QueuePointerMove(point);
        StepFrames(1);
    }

    /// <summary>The back key down in the next frame and up in the one after; runs both.</summary>
    public void PressEscape()
    {
        Headless.QueueEscape();
        StepFrames(2);
    }

    /// <summary>
    /// <paramref name="key"/> down in the next frame (with <paramref name="modifiers"/> held) and up in
    /// the one after; runs both.
    /// </summary>
    public void PressKey(KeyCode key, params KeyCode[] modifiers)
    {
        if (key == KeyCode.Escape)
            Headless.QueueEscape();
        else
            Headless.QueueKey(key, modifiers);
        StepFrames(2);
    }

    /// <summary>A right click at <paramref name="point"/> in the next frame; runs it.</summary>
    public void RightClick(Vector2 point)
    {
        Headless.QueueSecondaryClick(point);
        StepFrames(1);
    }

    /// <summary>Minimises the window (the application pauses) and runs one frame.</summary>
    public void Suspend()
    {
        Headless.Suspended = true;
        StepFrames(1);
    }

    /// <summary>Restores the window (the application resumes) and runs one frame.</summary>
    public void Resume()
    {
        Headless.Suspended = false;
        StepFrames(1);
    }

    /// <summary>Closes the window and runs the frame that quits.</summary>
    public void CloseWindow()
    {
        Headless.QuitRequested = true;
        StepFrames(1);
    }

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            base.Dispose();
        }
        finally
        {
            logSink.Dispose();
            try
            {
                Directory.Delete(DataDirectory!, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
