using System.Reflection;
using Twinlink.Foundation;
using Twinlink.Engine;
using Twinlink.Screens;

namespace Twinlink.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimeline.Begin();
        var line = CommandLine.Parse(args);
        if (line.Error == null && line.Screen != null && !GameRunner.IsScreen(line.Screen))
            line = line with { Error = $"--screen: no screen named '{line.Screen}'" };
        if (line.Error != null)
            return Refuse(line.Error);
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (line.Version)
        {
            Console.WriteLine($"twinlink {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)}");
            return 0;
        }

        InputScript? script = null;
        if (line.ScriptPath != null)
        {
            string text;
            try
            {
                text = File.ReadAllText(line.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refuse($"--script cannot read '{line.ScriptPath}': {e.Message}");
            }
            script = InputScript.Parse(text, out string? error);
            if (error != null)
                return Refuse($"--script '{line.ScriptPath}' {error}");
        }

        string assets = line.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
        using var log = new LogFile();
        log.AttachStandardError();

        if (line.AudioCheck)
            return AudioCheck.Run(Path.Combine(assets, "sounds"));

        // Without --window the window opens as the store remembers it once the store is open, and
        // --fullscreen then fills the monitor over the remembered window (F11 gives that window back).
        bool restoreWindow = !line.WindowGiven;
        var settings = new WindowSettings(line.WindowWidth, line.WindowHeight, line.Fullscreen && !restoreWindow, line.Mute,
            script, line.Screenshots, line.FrameLimit, line.LayersOff) { ScreenshotWholeWindow = line.ScreenshotWholeWindow };
        // Once a display answers, the store and the sound device open on other threads while the
        // window opens (most of the wait before the first frame is raylib's and the GL driver's
        // start); the game takes the store before its first frame, so nothing it saves can miss it.
        string dataFolder = DataPaths.ResolveDataDirectory(line.DataDir);
        RaylibBackend? backend = null;
        Task<PrefsOpenResult>? storeOpening = null;
        Task<RaylibAudio>? audioOpening = null;
        StartWarmUp? warmUp = null;
        using (var display = DisplayProbe.Hold())
        {
            StartTimeline.Mark("display answered");
            if (display != null)
            {
                storeOpening = Task.Run(() => OpenStore(dataFolder));
                // raylib's messages go through the guard (warnings and errors only) before miniaudio's start can print any.
                WindowStartGuard.Install();
                audioOpening = Task.Run(() => RaylibAudio.Open(line.Mute));
                // Only a JIT has anything to gain from it: compiled ahead of time, the build would cost CPU for
                // nothing. (The desktop project's native publish turns off RuntimeFeature.IsDynamicCodeSupported
                // in JIT runs too, so the JIT is known by its having compiled something: Main, at least.)
                if (!line.WarmUpOff && System.Runtime.JitInfo.GetCompiledMethodCount() > 0
                    && line.Mode == null && (line.Screen ?? GameScreens.Home) == GameScreens.Home)
                    warmUp = StartWarmUp.Start(assets, GameRunner.Screens);
                backend = RaylibBackend.Open(settings, displayAnswered: true, audioOpening, assets);
            }
        }
        if (backend == null)
        {
            storeOpening?.Result.Store.Dispose();
            audioOpening?.Result.Dispose();
            TryWriteError("twinlink: a display is needed to open the game window (set DISPLAY to a running X server)");
            return 1;
        }

        StartTimeline.Mark("backend open");
        // The home screen's warm-up has its own host, which must be gone before the game's is made.
        warmUp?.Wait();
        StartTimeline.Mark("warm-up over");
        log.Open(dataFolder);
        Log.Info($"twinlink {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)} started; data in {LogText.Escape(dataFolder)}");
        return GameRunner.Run(backend, assets, storeOpening?.Result ?? PrefsStoreOpener.Open(dataFolder), dataFolder, line.Screen, line.Seed,
            line.Mode is { } mode ? (mode, line.Difficulty) : null, line.Autoplay, line.AutoplayByPlan, restoreWindow, line.Fullscreen);
    }

    private static PrefsOpenResult OpenStore(string dataFolder)
    {
        StartTimeline.Mark("store opening (its thread)");
        var opened = PrefsStoreOpener.Open(dataFolder);
        StartTimeline.Mark("store open (its thread)");
        return opened;
    }

    /// <summary>A refused command line: the reason (whose values came from outside, so escaped) and the usage; exit code 2.</summary>
    private static int Refuse(string reason)
    {
        TryWriteError($"twinlink: {LogText.Escape(reason)}");
        TryWriteError(CommandLine.Usage);
        return 2;
    }

    // Standard error on a full disk must not turn a clean exit code into a crash.
    private static void TryWriteError(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
        }
    }
}
