using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;

namespace Twinlink.Desktop;

/// <summary>Registers the screens and runs frames until the player quits.</summary>
internal static class GameRunner
{
    /// <summary>The game's screens and the window tests' own; the first is the default.</summary>
    public static readonly IReadOnlyList<ScreenEntry> Screens =
    [
        .. GameScreens.All,
        new(WindowTestScreen.Name, WindowTestScreen.Build),
        new(LayerTestScreen.Name, LayerTestScreen.Build),
        new(AtlasTestScreen.Name, AtlasTestScreen.Build),
        new(AdsPreviewScreen.Name, AdsPreviewScreen.Build),
    ];

    /// <summary>Whether the window can open on the screen named (a game screen opens only with its game).</summary>
    public static bool IsScreen(string name) => Screens.Any(s => s.Name == name && !s.NeedsOptions);

    /// <summary>Runs the game on <paramref name="screen"/>, or straight in a new game of the mode and on the board of <paramref name="newGame"/>; with <paramref name="autoplay"/> the game plays itself.</summary>
    /// <remarks>
    /// With <paramref name="restoreWindow"/> (no --window on the command line) the window takes the
    /// place, size and fullscreen state the store remembers from the last run; <paramref name="fullscreen"/>
    /// (--fullscreen) fills the monitor whatever the store says.
    /// </remarks>
    public static int Run(RaylibBackend backend, string assets, PrefsOpenResult opened, string dataFolder, string? screen, int? seed, (GameMode Mode, DifficultLevel Difficulty)? newGame = null, bool autoplay = false,
        bool autoplayByPlan = false, bool restoreWindow = false, bool fullscreen = false)
    {
        // The store outlives the host, so what the game saves while it quits reaches the disk.
        using var store = opened.Store;
        return RunHost(backend, assets, dataFolder, store, screen, seed, newGame, autoplay, autoplayByPlan, restoreWindow, fullscreen);
    }

    private static int RunHost(RaylibBackend backend, string assets, string dataFolder, IPrefsStore store, string? screen, int? seed, (GameMode Mode, DifficultLevel Difficulty)? newGame, bool autoplay,
        bool autoplayByPlan, bool restoreWindow, bool fullscreen)
    {
        StartTimeline.Mark("store taken");
        using var host = new DesktopHost(backend, assets, dataFolder);
        StartTimeline.Mark("host made");
        // After the host has reset the game's statics, so these are the store and the seed the game uses.
        Settings.Store = store;
        if (restoreWindow)
            backend.RestoreWindow(Settings.Window, fullscreen || Settings.Fullscreen);
        backend.RememberWindow();
        if (seed is int value)
        {
            GameRandom.Current = new SeededRandom(value);
            Log.Info($"random draws seeded with {value}");
        }
        GameScreens.Register(Screens);
        StartTimeline.Mark("window restored, screens registered");
        try
        {
            if (newGame is { } game)
                GameScreens.OpenNewGame(game.Mode, game.Difficulty);
            else
                ScreenLoader.Load(screen ?? Screens[0].Name);
            StartTimeline.Mark("first screen loaded");
            if (autoplay)
            {
                // Slower than the tests' autoplay, so a watcher can follow the moves.
                var player = AutoPlayer.Create(backend.QueueClick, seed ?? 0);
                player.FramesBetweenTaps = 12;
                player.Choice = autoplayByPlan ? () => AutoPlayChoice.Solver
                    : () => player.Random.NextDouble() < 0.2 ? AutoPlayChoice.Random : AutoPlayChoice.Hint;
                Log.Info(autoplayByPlan ? "autoplay on, by the solver's plans" : "autoplay on");
            }
            host.Run();
            backend.WriteWindow();
        }
        catch (Exception e)
        {
            // The engine already keeps a faulty component from stopping the game; this is the last word.
            Log.Error($"the game stopped on an error: {e}");
            return 1;
        }
        return 0;
    }
}
