/*
 * Drives the mode screens headlessly, from opening a game to leaving, resuming, losing and
 * replaying it, and checks which save slot is used. Settings reads and writes the slot that
 * Settings.SaveMode selects, so several tests set SaveMode to 0 first and then expect the code
 * under test to select the right slot itself. Opening a game takes several frames, so tests wait
 * on Playing, passing the earlier screen controller when a mode is opened again. Moves are made
 * directly on the manager, while buttons are mostly tapped at their place on screen.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.View;

namespace Twinlink.Tests.Screens;

/// <summary>The leisure, challenge and survival screens opened through the loader, their save slots and the popups' new game.</summary>
[Collection("Singletons")]
public sealed class ModeScreensTest : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so saves from one case do not reach the
    /// next.
    /// </summary>
    private readonly MemoryPrefsStore store = new();
    private readonly HeadlessHost host;

    public ModeScreensTest()
    {
        // The host starts the game's statics afresh; what the test wants goes in after it.
        host = new HeadlessHost(AssetFiles.Root);
        host.RethrowComponentErrors = true;
        GameRandom.Current = new SeededRandom(33);
        Settings.Store = store;
        GameSounds.Player = _ => { };
        // The screens must be registered before the loader is asked for one by name.
        GameScreens.RegisterAll();
        ScreenLoader.Load(GameScreens.Home);
        host.StepFrames(2);
    }

    public void Dispose() => host.Dispose();

    private static GameScene? ControllerOf(GameMode mode) => GameObject.Find(GameScreens.ScreenOf(mode))?.GetComponent<GameScene>();

    private static GameManager Manager => GameManager.Instance!;

    private bool HandedOver(string screen) => host.LogLines.Any(l => l.Message == "nextScene: " + screen);

    /// <summary>
    /// True once the mode's screen has a live manager that has reached EnterLevel. Pass the old
    /// controller as previous when reopening the same mode: the old screen can still be found while
    /// the new one loads, and would otherwise end the wait at once.
    /// </summary>
    private bool Playing(GameMode mode, GameScene? previous = null) =>
        ControllerOf(mode) is { } c && !ReferenceEquals(c, previous) && c.gameManager is { } m && !m.IsDestroyed && m.State == GameState.EnterLevel;

    private GameScene Start(GameMode mode, DifficultLevel board)
    {
        GameScreens.OpenNewGame(mode, board);
        Assert.True(host.StepUntil(() => Playing(mode), 10), "the game did not start");
        return ControllerOf(mode)!;
    }

    private void TapButton(string name)
    {
        var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
    }

    /// <summary>
    /// Plays one move without taps: takes the first pair the manager lists as matchable, enters
    /// Matching, removes the pair and lets the manager judge the result. The manager must have at
    /// least one such pair, or First throws.
    /// </summary>
    private static void PlayAPair(GameManager manager)
    {
        var pair = manager.currentPairCellIds.First();
        manager.StateMachineChange!(GameState.Matching, null);
        manager.DoPair(BaseUtil.GetCellById(pair.Key, manager.row, manager.col), BaseUtil.GetCellById(pair.Value, manager.row, manager.col));
        manager.CheckGameState();
    }

    /// <summary>
    /// The number is the expected save slot: two per mode, even for normal and odd for hard, from
    /// leisure at 2 and 3 to survival at 6 and 7.
    /// </summary>
    public static TheoryData<GameMode, DifficultLevel, int, Type> Modes => new()
    {
        { GameMode.Leisure, DifficultLevel.Normal, 2, typeof(LeisureModeManager) },
        { GameMode.Leisure, DifficultLevel.Hard, 3, typeof(LeisureModeManager) },
        { GameMode.Challenge, DifficultLevel.Normal, 4, typeof(ChallengeModeManager) },
        { GameMode.Challenge, DifficultLevel.Hard, 5, typeof(ChallengeModeManager) },
        { GameMode.Survival, DifficultLevel.Normal, 6, typeof(SurvivalModeManager) },
        { GameMode.Survival, DifficultLevel.Hard, 7, typeof(SurvivalModeManager) },
    };

    /// <summary>
    /// Follows one slot through a whole life: new game, one pair, pause, exit, resume, loss, and a
    /// new game after the loss.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void AGameIsPlayedPausedLeftResumedFromItsOwnSlotAndLost(GameMode mode, DifficultLevel board, int slot, Type managerType)
    {
        var controller = Start(mode, board);
        var manager = Manager;
        Assert.Equal(slot, Settings.SaveMode);
        Assert.IsType(managerType, manager);
        Assert.Same(manager, controller.gameManager);
        Assert.Equal((mode, board, false), (manager.gameMode, manager.difficultLevel, manager.isSavedGame));
        // A new game is already marked as saved before any move is made.
        Assert.Equal(1, Settings.HasSave);
        Assert.NotNull(manager.levelCompletepanel!.GetComponent<LevelCompletePanel>()!.NextButton);

        var pairs = manager.pairNum;
        PlayAPair(manager);
        Assert.Equal(pairs - 1, manager.pairNum);
        // A score that play would hardly reach by itself, so finding it later proves it came
        // through the save.
        manager.score = 4321;

        host.PressEscape();
        Assert.True(manager.isPause);
        Assert.True(controller.pause!.ActiveSelf);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        TapButton("ExitButton");
        // Read straight after the tap, with the slot still selected: the exit button itself writes
        // the save, before the home screen loads.
        Assert.Equal((4321, pairs - 1), (Settings.Score, Settings.PairNum));
        Assert.True(host.StepUntil(() => HandedOver(GameScreens.Home), 10));
        Assert.Equal(1, Settings.HasSave);

        // The resume keeps the slot's flag: left again at once, the game is still offered.
        Settings.SaveMode = 0;
        // SaveMode now points at slot 0, so the checks below hold only if OpenSlot selects the
        // mode's slot.
        GameScreens.OpenSlot(mode, board);
        Assert.Equal(1, Settings.HasSave);
        Assert.True(host.StepUntil(() => Playing(mode, controller), 10), "the saved game did not resume");
        var resumed = Manager;
        Assert.NotSame(manager, resumed);
        Assert.True(resumed.isSavedGame);
        Assert.Equal((4321, pairs - 1, slot), (resumed.score, resumed.pairNum, Settings.SaveMode));
        Assert.Equal(1, Settings.HasSave);

        // Lost, the game is no longer offered: the slot opens a new game.
        resumed.StateMachineChange!(GameState.EndGame, null);
        // Entering EndGame clears the flag at once, without a frame being stepped.
        Assert.Equal(0, Settings.HasSave);
        var lostScreen = ControllerOf(mode);
        GameScreens.OpenSlot(mode, board);
        Assert.True(host.StepUntil(() => Playing(mode, lostScreen), 10));
        Assert.False(Manager.isSavedGame);
        Assert.Equal(0, Manager.score);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(GameMode.Leisure, DifficultLevel.Hard, 3)]
    [InlineData(GameMode.Challenge, DifficultLevel.Normal, 4)]
    [InlineData(GameMode.Survival, DifficultLevel.Hard, 7)]
    public void PlayAgainAfterALossStartsAGameOfTheSameModeInItsSlot(GameMode mode, DifficultLevel board, int slot)
    {
        var controller = Start(mode, board);
        Manager.StateMachineChange!(GameState.EndGame, null);
        var lose = HUD1.Instance!.losePopup!;
        Assert.True(host.StepUntil(() => lose.GameObject.ActiveInHierarchy, 2));
        // The tap aims at the button's current place on screen, so the popup gets time to settle
        // first.
        host.StepSeconds(1f);
        Settings.SaveMode = 0;

        var button = lose.Transform.Find("Panel/PlayAgain")!.GameObject;
        Assert.Equal("Play again", button.GetComponentInChildren<Label>()!.Text);
        TapButton(button);

        Assert.True(host.StepUntil(() => Playing(mode, controller), 10), "no new game of the mode");
        Assert.Equal(slot, Settings.SaveMode);
        Assert.Equal((mode, board, false), (Manager.gameMode, Manager.difficultLevel, Manager.isSavedGame));
        // The replay must keep the mode and not fall back to a time game.
        Assert.Null(GameObject.Find(TimeModeScene.ScreenName));
        Assert.Equal(1, Settings.HasSave);
    }

    [Fact]
    public void NewGameFromThePausePopupOfALeisureGameOpensALeisureGame()
    {
        var controller = Start(GameMode.Leisure, DifficultLevel.Normal);
        HUD1.Instance!.ShowPausePopup(false);
        host.StepSeconds(1f);
        var button = HUD1.Instance.pausePopup!.Transform.Find("Panel/NewGame")!.GameObject;
        Assert.Equal("New game", button.GetComponentInChildren<Label>()!.Text);
        TapButton(button);
        Assert.True(host.StepUntil(() => Playing(GameMode.Leisure, controller), 10), "no new leisure game");
        Assert.Equal(2, Settings.SaveMode);
        Assert.IsType<LeisureModeManager>(Manager);
    }

    private void TapButton(GameObject button) => host.Tap(Frames.UiPoints.Centre(button));

    /// <summary>
    /// Loads through SceneManager instead of OpenNewGame, so the slot has to come from the mode and
    /// board in the options: leisure hard gives 3.
    /// </summary>
    [Fact]
    public void AScreenLoadedWithOptionsAloneSavesInItsModesSlot()
    {
        Settings.SaveMode = 0;
        SceneManager.LoadScene(LeisureModeScene.ScreenName, GameScreens.Options(GameMode.Leisure, DifficultLevel.Hard, isSavedGame: false));
        Assert.True(host.StepUntil(() => Playing(GameMode.Leisure), 10));
        Assert.Equal(3, Settings.SaveMode);
        Assert.Equal((int)GameMode.Leisure, Settings.GameMode);
    }

    [Fact]
    public void TheLeisureBarStartsEmptyAndFillsTowardTheNextFreeShuffle()
    {
        Start(GameMode.Leisure, DifficultLevel.Normal);
        var map = EngineObject.FindObjectOfType<MapUI>()!;
        Assert.Equal(0f, map.countDownBar!.FillAmount);
        PlayAPair(Manager);
        // One pair adds 2, a point per tile, towards the amount needed for a shuffle.
        Assert.Equal(2f / Consts.neededScoreNumToExchange, map.countDownBar.FillAmount);
    }

    /// <summary>
    /// Flattens a slot's flag and record into one comparable string. Reading requires switching
    /// SaveMode, so the current slot is put back afterwards; otherwise the next save would land in
    /// the last slot read.
    /// </summary>
    private static string SlotRecord(int slot)
    {
        var keep = Settings.SaveMode;
        Settings.SaveMode = slot;
        var r = Settings.ReadSavedGame();
        var text = $"{Settings.HasSave}|{r.GameMode}|{r.DifficultLevel}|{r.Level}|{r.Score}|{r.PairNum}|{string.Join(',', r.Matrix)}";
        Settings.SaveMode = keep;
        return text;
    }

    [Fact]
    public void NoModesSaveTouchesAnotherSlotsRecord()
    {
        (GameMode, DifficultLevel)[] games =
        [
            (GameMode.Time, DifficultLevel.Normal), (GameMode.Time, DifficultLevel.Hard),
            (GameMode.Leisure, DifficultLevel.Normal), (GameMode.Leisure, DifficultLevel.Hard),
            (GameMode.Challenge, DifficultLevel.Normal), (GameMode.Challenge, DifficultLevel.Hard),
            (GameMode.Survival, DifficultLevel.Normal), (GameMode.Survival, DifficultLevel.Hard),
        ];
        // The position in games serves as the slot number. Each slot gets a recognisable record,
        // such as 1003 and the matrix [3] in slot 3.
        for (var slot = 0; slot < games.Length; slot++)
        {
            Settings.SaveMode = slot;
            Settings.WriteSavedGame(new SavedGameRecord(9, 9, 9, 1000 + slot, 9, 9, 9, 9, 9, [slot]));
        }

        GameScene? previous = null;
        foreach (var (mode, board) in games)
        {
            var slot = SaveSlots.Of(mode, board);
            // ToArray takes the snapshot now; a lazy query would read the slots only when
            // compared, after the game had saved.
            var before = Enumerable.Range(0, games.Length).Select(SlotRecord).ToArray();
            GameScreens.OpenNewGame(mode, board);
            Assert.True(host.StepUntil(() => Playing(mode, previous), 10), $"{mode} {board} did not start");
            previous = ControllerOf(mode);
            PlayAPair(Manager);
            previous!.OnExitClick();
            Assert.True(host.StepUntil(() => ScreenLoader.ActiveScreenName == GameScreens.Home, 10));

            var after = Enumerable.Range(0, games.Length).Select(SlotRecord).ToArray();
            for (var other = 0; other < games.Length; other++)
            {
                // The played slot must hold a level 1 game of this mode and board; its score and
                // tiles are left open. The other slots must match their snapshot exactly,
                // including games saved in earlier rounds.
                if (other == slot)
                    Assert.StartsWith($"1|{(int)mode}|{(int)board}|1|", after[other]);
                else
                    Assert.Equal(before[other], after[other]);
            }
        }
        // Every slot now holds its own game: the sentinels are all gone.
        Assert.All(Enumerable.Range(0, games.Length), s => Assert.DoesNotContain($"|{1000 + s}|", SlotRecord(s)));
    }
}
