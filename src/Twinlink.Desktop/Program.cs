using System.Reflection;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        if (line.Error == null && line.Screen != null && !GameRunner.IsScreen(line.Screen))
            line = line with { Error = $"--screen: no screen named '{line.Screen}'" };
        if (line.Error != null)
        {
            Console.Error.WriteLine($"twinlink: {line.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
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
                Console.Error.WriteLine($"twinlink: --script cannot read '{line.ScriptPath}': {e.Message}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            script = InputScript.Parse(text, out string? error);
            if (error != null)
            {
                Console.Error.WriteLine($"twinlink: --script '{line.ScriptPath}' {error}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
        }

        string assets = line.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
        using var log = new LogFile();
        log.AttachStandardError();

        if (line.AudioCheck)
            return AudioCheck.Run(Path.Combine(assets, "sounds"));

        var settings = new WindowSettings(line.WindowWidth, line.WindowHeight, line.Fullscreen, line.Mute,
            script, line.Screenshots, line.FrameLimit);
        var backend = RaylibBackend.Open(settings);
        if (backend == null)
        {
            Console.Error.WriteLine("twinlink: a display is needed to open the game window (set DISPLAY to a running X server)");
            return 1;
        }

        // Only now that the game can run does anything get written.
        string dataFolder = DataPaths.ResolveDataDirectory(line.DataDir);
        log.Open(dataFolder);
        Log.Info($"twinlink {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)} started; data in {dataFolder}");
        return GameRunner.Run(backend, assets, dataFolder, line.Screen, line.Seed, line.Mode == null ? null : line.Difficulty);
    }
}
