using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Screens.Frames;

/// <summary>
/// Where the popups send the player: a new game of the mode being played on its board, or the home screen. Each is
/// one replaceable action, so the screen changes can go through whichever loader the game uses.
/// </summary>
public static class PopupNavigation
{
    static PopupNavigation() => GameHost.RegisterSingletonReset(UseDefaults);

    /// <summary>Opens a new time-mode game on the board of the given difficulty.</summary>
    public static Action<DifficultLevel>? NewTimeGame { get; set; } = OpenNewTimeGame;

    /// <summary>Opens a new game of one of the other modes on the board of the given difficulty.</summary>
    public static Action<GameMode, DifficultLevel>? NewModeGame { get; set; } = OpenNewModeGame;

    /// <summary>Opens the home screen.</summary>
    public static Action? GoHome { get; set; } = OpenHome;

    public static void UseDefaults()
    {
        NewTimeGame = OpenNewTimeGame;
        NewModeGame = OpenNewModeGame;
        GoHome = OpenHome;
    }

    /// <summary>
    /// A new game from a popup, of the mode and on the board being played, in that game's own slot. Like the home screen's buttons, it
    /// offers the slot's game for resuming: a game left by closing the window must come back, even
    /// when the last one in the slot was lost. The flag is written with the new game's first record,
    /// so a kill before that record cannot bring the lost game back.
    /// </summary>
    public static void StartNewGame()
    {
        var difficulty = GameManager.Instance?.difficultLevel ?? DifficultLevel.Normal;
        var mode = GameManager.Instance?.gameMode ?? GameMode.Time;
        if (mode == GameMode.Time)
            NewTimeGame?.Invoke(difficulty);
        else
            NewModeGame?.Invoke(mode, difficulty);
    }

    private static void OpenNewTimeGame(DifficultLevel difficulty) => TimeModeScene.OpenNewGame(difficulty, offerResume: true);

    private static void OpenNewModeGame(GameMode mode, DifficultLevel difficulty) => GameScreens.OpenNewGame(mode, difficulty, offerResume: true);

    private static void OpenHome() => SceneManager.LoadScene(GameScreens.Home);
}
