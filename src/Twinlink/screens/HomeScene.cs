using System.Collections;
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Services;

namespace Twinlink.Screens;

/// <summary>
/// The home screen's controller, on its object named like the screen: starts or resumes a game in a
/// save slot, shows the best time-mode score, opens the settings dialog, rates and shares the game.
/// </summary>
public sealed class HomeScene : BaseScene
{
    public const string ScreenName = "Home";
    public const string BestScorePrefix = "最高的纪录 : ";

    /// <summary>Difficulty of the next game; written by the difficulty handlers.</summary>
    public DifficultLevel difficultLevel = DifficultLevel.Normal;

    /// <summary>Mode of the next game the difficulty handlers start; the two time-mode board buttons set it to time.</summary>
    public GameMode gameMode = GameMode.Time;

    public Label? bestScore;

    /// <summary>The rate and share actions the screen's buttons reach through <see cref="rate"/> and <see cref="ShareIntent"/>.</summary>
    public HomeServices? services;

    /// <summary>The screen's dialogs, built on first use: settings and "How to play" (the back key closes them before it quits).</summary>
    public BuiltOnUse? settingDialog;
    public BuiltOnUse? helpDialog;

    /// <summary>The frame stack over the screen and its yes/no popup, which "Reset saves" asks through.</summary>
    public HUD? popups;
    public YesNoPopup? yesNoPopup;

    /// <summary>The resume buttons of every board; a reset of the saves hides them.</summary>
    public List<GameObject> resumeButtons = new();

    /// <summary>The screen each mode is played on; a value outside the modes loads nothing.</summary>
    public static string? ScreenOf(GameMode mode) => Enum.IsDefined(mode) ? GameScreens.ScreenOf(mode) : null;

    /// <summary>The save slot of a mode's board (time mode keeps slots 0 and 1).</summary>
    public static int SlotOf(GameMode mode, DifficultLevel board) => SaveSlots.Of(mode, board);

    public override IEnumerator Initialize(GeneralOptions options)
    {
        yield return null;
    }

    public override void Start()
    {
        AudioHolders.EnsureCreated();
        if (!Settings.Store.HasKey(Settings.BEST_SCORE))
            Settings.BestScore = 0;
        // Read once: the label keeps the best score the screen opened with.
        if (bestScore)
            bestScore!.Text = BestScorePrefix + Settings.BestScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
            return;
        // A popup is the frame stack's to dismiss (when the key goes up); an open dialog closes first.
        if (popups is { Current: not null })
            return;
        if (CloseOpenDialog(helpDialog?.Built) || CloseOpenDialog(settingDialog?.Built))
            return;
        Application.Quit();
    }

    /// <summary>"Reset saves": asks first; only "yes" clears the games.</summary>
    public void OnResetSavesClick()
    {
        Click();
        if (popups is null || yesNoPopup is null)
            return;
        popups.Show(yesNoPopup, animated: true, data: null, dismissCurrent: false, pauseCurrent: true);
        yesNoPopup.SetContent(HomeScreen.ResetYes, HomeScreen.ResetQuestion, ResetSaves, null);
    }

    /// <summary>
    /// Forgets the saved game of every slot of every mode and board, and hides their resume buttons.
    /// Best scores, themes and settings are not saved games and stay.
    /// </summary>
    public void ResetSaves()
    {
        Settings.ClearSavedGames(SaveSlots.Count);
        Settings.Flush();
        foreach (var resume in resumeButtons)
            resume.SetActive(false);
        Log.Info("every saved game was cleared");
    }

    private bool CloseOpenDialog(GameObject? dialog)
    {
        if (dialog is null || !dialog.ActiveSelf)
            return false;
        OnCloseDialogClick(dialog);
        return true;
    }

    /// <summary>The normal-board button: resumes slot 0's game, or starts a new time-mode game there.</summary>
    public void OnDynamic() => OpenTimeSlot(DifficultLevel.Normal);

    /// <summary>The hard-board button: resumes slot 1's game, or starts a new time-mode game there.</summary>
    public void OnClassic() => OpenTimeSlot(DifficultLevel.Hard);

    public void OnClickNormalDifficulLevel() => StartNew(DifficultLevel.Normal);

    public void OnClickHardDifficulLevel() => StartNew(DifficultLevel.Hard);

    /// <summary>
    /// Starts <paramref name="mode"/> on <paramref name="board"/> in that board's slot of the mode, as
    /// the mode choice's board buttons do.
    /// </summary>
    public void StartMode(GameMode mode, DifficultLevel board)
    {
        Settings.SaveMode = SlotOf(mode, board);
        gameMode = mode;
        if (board == DifficultLevel.Hard)
            OnClickHardDifficulLevel();
        else
            OnClickNormalDifficulLevel();
    }

    /// <summary>The resume button of a mode's board: selects its slot and resumes the game saved there.</summary>
    public void ResumeSlot(int slot)
    {
        Settings.SaveMode = slot;
        LoadSavedGame();
    }

    /// <summary>Resumes the game of the slot selected last, with the mode and board its record holds.</summary>
    public void LoadSavedGame()
    {
        Click();
        if (Settings.HasSave == 0)
            return;
        // The flag stays set: a resumed game left again must be offered again; a lost game clears it.
        LoadGame((GameMode)Settings.GameMode, (DifficultLevel)Settings.DifficultLevel, true);
    }

    /// <summary>
    /// Opens the screen of <paramref name="mode"/> through the loader. A new game is offered for
    /// resuming from its first saved record on, which sets the slot's flag in the same write.
    /// </summary>
    public void LoadGame(GameMode mode, DifficultLevel difficulty, bool isSavedGame)
    {
        if (ScreenOf(mode) is not { } screen)
            return;
        SceneManager.LoadScene(screen, GameScreens.Options(mode, difficulty, isSavedGame, offerResume: !isSavedGame));
    }

    public void OnPlayClick() => Click();

    public void OnSettingClick(GameObject settingDialog)
    {
        Click();
        StartCoroutine(OpenDialog(settingDialog));
    }

    /// <summary>
    /// Shows <paramref name="dialog"/> at scale 0 for one frame; then the dialog's own opening brings it
    /// to full size: the screen darkened at once and the card growing in, as every card panel of the
    /// game does (<see cref="GrowIn"/>). A dialog without a card shows whole.
    /// </summary>
    private static IEnumerator OpenDialog(GameObject dialog)
    {
        yield return ShowAtScaleZero(dialog);
        dialog.Transform.LocalScale = Vector3.One;
        if (dialog.Transform.Find(ScreenKit.CardName) is { } card)
            GrowIn.Play(card);
    }

    public void OnCloseDialogClick(GameObject dialog)
    {
        Click();
        StartCoroutine(CloseDialog(dialog, null));
    }

    public void rate() => services?.rate();

    public void ShareIntent() => services?.ShareIntent();

    /// <summary>Opens the records screen through the loader.</summary>
    public void OnRecordsClick()
    {
        Click();
        SceneManager.LoadScene(RecordsScene.ScreenName);
    }

    /// <summary>Opens the "Online" screen directly, without the loader or options.</summary>
    public void loadScenesOnline() => ScreenLoader.Load(OnlineScreen.Name);

    private void OpenTimeSlot(DifficultLevel board)
    {
        Settings.SaveMode = SlotOf(GameMode.Time, board);
        if (Settings.HasSave != 0)
        {
            LoadGame(GameMode.Time, board, true);
            Click();
            return;
        }
        gameMode = GameMode.Time;
        StartNew(board);
    }

    private void StartNew(DifficultLevel board)
    {
        // A new game clicks twice at the same instant, a resumed one once.
        Click();
        Click();
        difficultLevel = board;
        LoadGame(gameMode, difficultLevel, false);
    }

    private static void Click() => GameSounds.Play(SoundClips.Click);
}
