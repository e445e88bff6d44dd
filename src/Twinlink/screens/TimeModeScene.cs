using System.Collections;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// The controller of the time-mode game screen: it hands the screen's options to the time-mode
/// manager one frame after it was asked to start, as every game screen does.
/// </summary>
public sealed class TimeModeScene : Component
{
    public const string ScreenName = "TimeModeScene";

    /// <summary>Options for the next time the screen opens (set by <see cref="OpenNewGame"/>).</summary>
    internal static IReadOnlyDictionary<string, object?>? PendingOptions;

    static TimeModeScene() => GameHost.RegisterSingletonReset(ForgetPendingOptions);

    public GameManager? gameManager;

    public override void Start()
    {
        var options = PendingOptions;
        PendingOptions = null;
        if (options is not null)
            StartCoroutine(Initialize(options));
    }

    public IEnumerator Initialize(IReadOnlyDictionary<string, object?> options)
    {
        yield return null;
        gameManager?.Initialize(options, this);
    }

    /// <summary>
    /// Opens a new time-mode game on the board of <paramref name="difficulty"/>, in that board's save
    /// slot. Started as the home screen's buttons start one (<paramref name="offerResume"/>), the slot
    /// offers the game for resuming from its first saved record on; a game started again after a loss does not.
    /// </summary>
    public static void OpenNewGame(DifficultLevel difficulty, bool offerResume = true)
    {
        Settings.SaveMode = SlotOf(difficulty);
        Open(difficulty, isSavedGame: false, offerResume);
    }

    /// <summary>
    /// Opens the save slot of <paramref name="difficulty"/> as a board button does: the game saved in
    /// it when there is one, else a new game.
    /// </summary>
    public static void OpenSlot(DifficultLevel difficulty)
    {
        Settings.SaveMode = SlotOf(difficulty);
        if (Settings.HasSave == 0)
            OpenNewGame(difficulty);
        else
            Open(difficulty, isSavedGame: true);
    }

    private static void ForgetPendingOptions() => PendingOptions = null;

    private static int SlotOf(DifficultLevel difficulty) => difficulty == DifficultLevel.Hard ? 1 : 0;

    private static void Open(DifficultLevel difficulty, bool isSavedGame, bool offerResume = false)
    {
        PendingOptions = new Dictionary<string, object?>
        {
            ["difficultLevel"] = difficulty,
            ["gameMode"] = GameMode.Time,
            ["isSavedGame"] = isSavedGame,
            ["offerResume"] = offerResume,
        };
        ScreenLoader.Load(ScreenName);
    }
}
