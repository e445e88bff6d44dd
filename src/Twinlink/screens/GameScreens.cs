using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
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
        new(LeisureModeScene.ScreenName, LeisureModeScreen.Build, NeedsOptions: true),
        new(ChallengeModeScene.ScreenName, ChallengeModeScreen.Build, NeedsOptions: true),
        new(SurvivalModeScene.ScreenName, SurvivalModeScreen.Build, NeedsOptions: true),
        new(OnlineScreen.Name, OnlineScreen.Build),
        new(RecordsScene.ScreenName, RecordsScreen.Build),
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

    /// <summary>The game screen of <paramref name="mode"/>.</summary>
    public static string ScreenOf(GameMode mode) => mode switch
    {
        GameMode.Time => TimeModeScene.ScreenName,
        GameMode.Leisure => LeisureModeScene.ScreenName,
        GameMode.Challenge => ChallengeModeScene.ScreenName,
        GameMode.Survival => SurvivalModeScene.ScreenName,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "no such mode"),
    };

    /// <summary>
    /// The options of a game of <paramref name="mode"/> on the board of <paramref name="difficulty"/>. With
    /// <paramref name="offerResume"/> the game's first saved record also sets the slot's resume flag, in the
    /// same write, so a kill before that record cannot offer the previous, lost game.
    /// </summary>
    public static GeneralOptions Options(GameMode mode, DifficultLevel difficulty, bool isSavedGame, bool offerResume = false) =>
        GeneralOptions.Create("difficultLevel", difficulty, "gameMode", mode, "isSavedGame", isSavedGame,
            "offerResume", offerResume);

    /// <summary>
    /// Opens a new game of <paramref name="mode"/> on the board of <paramref name="difficulty"/>, in its own
    /// save slot, through the loader. With <paramref name="offerResume"/> the slot offers the game for
    /// resuming from its first saved record on; without it the flag is left alone.
    /// </summary>
    public static void OpenNewGame(GameMode mode, DifficultLevel difficulty, bool offerResume = true)
    {
        Settings.SaveMode = SaveSlots.Of(mode, difficulty);
        SceneManager.LoadScene(ScreenOf(mode), Options(mode, difficulty, isSavedGame: false, offerResume));
    }

    /// <summary>
    /// Opens the save slot of <paramref name="mode"/> on <paramref name="difficulty"/>: the game saved in it
    /// when it is offered for resuming, else a new game. The resume flag stays set, so a game left again
    /// before its next record is still offered; only a lost game clears it.
    /// </summary>
    public static void OpenSlot(GameMode mode, DifficultLevel difficulty)
    {
        Settings.SaveMode = SaveSlots.Of(mode, difficulty);
        if (Settings.HasSave == 0)
            OpenNewGame(mode, difficulty);
        else
            SceneManager.LoadScene(ScreenOf(mode), Options(mode, difficulty, isSavedGame: true));
    }
}
