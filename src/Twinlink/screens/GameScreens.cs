using Twinlink.Engine;
using Twinlink.Services;

namespace Twinlink.Screens;

/// <summary>The game's screens, registered with the loader from this one table by the window and the tests alike.</summary>
public static class GameScreens
{
    /// <summary>The screen every game leaves to, and where the game opens.</summary>
    public const string Home = HomeScene.ScreenName;

    /// <summary>Every screen of the game; the first is where the game opens.</summary>
    public static IReadOnlyList<ScreenEntry> All { get; } =
    [
        new(Home, HomeScreen.Build),
        new(TimeModeScene.ScreenName, TimeModeScreen.Build, NeedsOptions: true),
        new(OnlineScreen.Name, OnlineScreen.Build),
    ];

    /// <summary>Makes every screen of the game known to the current host's loader.</summary>
    public static void RegisterAll() => Register(All);

    /// <summary>Registers <paramref name="screens"/> and makes the screen loader, so it stands before the first load.</summary>
    public static void Register(IEnumerable<ScreenEntry> screens)
    {
        foreach (var screen in screens)
            ScreenLoader.Register(screen.Name, screen.Build);
        SceneManager.EnsureCreated();
    }
}
