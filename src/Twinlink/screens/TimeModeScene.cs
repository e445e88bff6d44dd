using Twinlink.Game;

namespace Twinlink.Screens;

/// <summary>
/// The controller of the time-mode game screen, on its object named like the screen. Besides what
/// every game screen does it offers a rewarded video, and it knows how a time-mode game is opened.
/// </summary>
public sealed class TimeModeScene : GameScene
{
    public const string ScreenName = "TimeModeScene";

    /// <summary>
    /// Button handler: asks the ads for a rewarded video, which grants hints once watched. Until the
    /// ads are plugged in (<see cref="GameAds.ShowRewardVideo"/> unset) it does nothing.
    /// </summary>
    public void showRewardVideo() => GameAds.ShowRewardVideo?.Invoke();

    /// <summary>The options of a time-mode game; see <see cref="GameScreens.Options"/>.</summary>
    public static GeneralOptions Options(DifficultLevel difficulty, bool isSavedGame, bool offerResume = false) =>
        GameScreens.Options(GameMode.Time, difficulty, isSavedGame, offerResume);

    /// <summary>
    /// Opens a new time-mode game on the board of <paramref name="difficulty"/>, in that board's save
    /// slot, through the loader. Started as a board button starts one (<paramref name="offerResume"/>),
    /// the slot offers the game for resuming from its first saved record on; a game started again
    /// after a loss leaves the flag alone.
    /// </summary>
    public static void OpenNewGame(DifficultLevel difficulty, bool offerResume = true) =>
        GameScreens.OpenNewGame(GameMode.Time, difficulty, offerResume);

    /// <summary>
    /// Opens the save slot of <paramref name="difficulty"/> as a board button does: the game saved in
    /// it when there is one, else a new game.
    /// </summary>
    public static void OpenSlot(DifficultLevel difficulty) => GameScreens.OpenSlot(GameMode.Time, difficulty);
}
