/*
 * Opens the home screen through the screen table and uses its buttons as a player would, checking
 * the game that starts, the save slot chosen, the stored settings and the click sounds. The
 * constructor sets up a host, an in-memory store, seeded randomness and a list that records
 * sounds, and each test then calls OpenHome, usually followed by Tap or Press. Calling OpenHome
 * again leaves the current screen, which is how the tests save a running game and return for a
 * second visit. The store lives through those visits, so values written on one are there on the
 * next.
 */
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>The home screen opened through the screen table: its board buttons, resume buttons, settings dialog and exits.</summary>
[Collection("Singletons")]
public sealed class HomeSceneTest : IDisposable
{
    private readonly MemoryPrefsStore store = new();
    /// <summary>
    /// Receives the name of each sound the game asks for, in order; nothing is played.
    /// </summary>
    private readonly List<string> sounds = [];
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the store, the sounds and the host start
    /// fresh each time, while the static settings and random source are pointed at this instance's
    /// objects.
    /// </summary>
    public HomeSceneTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        GameRandom.Current = new SeededRandom(11);
        Settings.Store = store;
        GameSounds.Player = sounds.Add;
        GameScreens.RegisterAll();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because loading the home screen again builds a new HomeScene.
    /// </summary>
    private static HomeScene Scene => GameObject.Find(HomeScreen.Name)!.GetComponent<HomeScene>()!;

    private int Clicks => sounds.Count(s => s == SoundClips.Click);

    [Fact]
    public void TheBestScoreLineShowsTheStoredTimeModeBest()
    {
        // Written before the screen opens, because the line reads the store only at that moment.
        store.SetInt(Settings.BEST_SCORE, 86);
        OpenHome();

        Assert.Contains("最高的纪录 : 86", host.DrawnTexts());
    }

    [Fact]
    public void TheFirstVisitStoresABestScoreOfZeroAndShowsItAndMakesTheAudioHolders()
    {
        Assert.False(store.HasKey(Settings.BEST_SCORE));
        OpenHome();

        Assert.True(store.HasKey(Settings.BEST_SCORE));
        // The default of -1 keeps a missing key from passing as a stored zero.
        Assert.Equal(0, store.GetInt(Settings.BEST_SCORE, -1));
        Assert.Contains("最高的纪录 : 0", host.DrawnTexts());
        Assert.True(SoundBase.Instance);
        Assert.True(MusicBase.Instance);
    }

    [Fact]
    public void TheBestScoreLineKeepsTheValueTheScreenOpenedWith()
    {
        store.SetInt(Settings.BEST_SCORE, 5);
        OpenHome();
        // A later change in the store must not reach the open screen, so the line still shows 5
        // after two more frames.
        store.SetInt(Settings.BEST_SCORE, 40);
        host.StepFrames(2);

        Assert.Contains("最高的纪录 : 5", host.DrawnTexts());
        Assert.DoesNotContain("最高的纪录 : 40", host.DrawnTexts());
    }

    [Theory]
    [InlineData("NormalButton", DifficultLevel.Normal, 0, 7, 12)]
    [InlineData("HardButton", DifficultLevel.Hard, 1, 12, 10)]
    public void ABoardButtonWithNoSaveStartsANewGameInItsSlot(string button, DifficultLevel board, int slot, int rows, int cols)
    {
        OpenHome();
        // Counted after the home screen has opened, so that only the clicks of the press are
        // compared.
        int clicks = Clicks;
        var manager = Press(button);

        Assert.Equal(slot, Settings.SaveMode);
        Assert.Equal(1, store.GetInt("HAS_SAVE" + slot));
        // The time mode owns slots 0 and 1, so 1 - slot is the other board's slot, which must stay
        // unmarked.
        Assert.Equal(0, store.GetInt("HAS_SAVE" + (1 - slot)));
        Assert.Equal(board, manager.difficultLevel);
        Assert.Equal(GameMode.Time, manager.gameMode);
        Assert.False(manager.isSavedGame);
        Assert.Contains(host.LogLines, l => l.Message == "nextScene: " + TimeModeScene.ScreenName);
        Assert.Equal((rows, cols), (manager.matrix!.GetLength(0), manager.matrix.GetLength(1)));
        Assert.Equal(1, manager.level);
        // A new game clicks twice.
        Assert.Equal(clicks + 2, Clicks);
    }

    [Fact]
    public void LeavingAGameAndPressingItsBoardAgainResumesIt()
    {
        OpenHome();
        var manager = Press("NormalButton");
        var pair = manager.currentPairCellIds.First();
        var first = BaseUtil.GetCellById(pair.Key, manager.row, manager.col);
        var second = BaseUtil.GetCellById(pair.Value, manager.row, manager.col);
        // The test calls the manager directly instead of tapping tiles, so it has to enter the
        // Matching state itself before DoPair.
        manager.StateMachineChange!(GameState.Matching, null);
        manager.DoPair(first, second);
        // DoPair takes the tiles away, and this call then lets the manager settle the state that
        // follows from the new board.
        manager.CheckGameState();
        // Copied, so the expected board cannot change along with the manager's own matrix.
        var board = (int[,])manager.matrix!.Clone();
        int score = manager.score;

        // Leaving the screen destroys the manager, which saves the game.
        OpenHome();
        int clicks = Clicks;
        var resumed = Press("NormalButton");

        // A different manager with the same board and score shows that the game came back from the
        // store and not from an object left in memory.
        Assert.NotSame(manager, resumed);
        Assert.True(resumed.isSavedGame);
        Assert.Equal(board, resumed.matrix);
        Assert.Equal(score, resumed.score);
        Assert.Equal(24, resumed.pairNum);
        Assert.Contains(host.LogLines, l => l.Message == "StateMachineEnter_LoadSavedGame");
        // A resumed game clicks once, and its slot stays resumable.
        Assert.Equal(clicks + 1, Clicks);
        Assert.Equal(1, store.GetInt("HAS_SAVE0"));
    }

    [Fact]
    public void ASavedHardGameLeavesTheNormalButtonStartingANewGame()
    {
        OpenHome();
        Press("HardButton");
        OpenHome();

        // Slot 1 holds a game and slot 0 does not, so the normal button must look at its own slot
        // and start anew.
        var normal = Press("NormalButton");

        Assert.False(normal.isSavedGame);
        Assert.Equal(DifficultLevel.Normal, normal.difficultLevel);
        Assert.Equal(1, store.GetInt("HAS_SAVE1"));
        // Both flags are set now: starting the normal game marks its slot without clearing the
        // hard game's.
        Assert.Equal(1, store.GetInt("HAS_SAVE0"));
    }

    [Fact]
    public void ASavedNormalGameLeavesTheHardButtonStartingANewGame()
    {
        OpenHome();
        Press("NormalButton");
        OpenHome();

        var hard = Press("HardButton");

        Assert.False(hard.isSavedGame);
        Assert.Equal(DifficultLevel.Hard, hard.difficultLevel);
    }

    [Fact]
    public void AResumeButtonShowsOnlyForASlotHoldingAGame()
    {
        // Only the flags are written, with no game behind them, as the flag alone decides whether
        // a resume button shows.
        store.SetInt("HAS_SAVE1", 1);
        store.SetInt("HAS_SAVE4", 1);
        OpenHome();

        foreach (var (mode, _, _) in HomeScreen.Modes)
            foreach (var board in new[] { DifficultLevel.Normal, DifficultLevel.Hard })
            {
                bool saved = HomeScene.SlotOf(mode, board) is 1 or 4;
                var resume = GameObject.Find(HomeScreen.ResumeButtonName(mode, board));
                // A button that was not built and one that is hidden count alike as not offered.
                Assert.Equal(saved, resume is not null && resume.ActiveInHierarchy);
            }
        Assert.Equal(2, host.DrawnTexts().Count(t => t == HomeScreen.ResumeCaption));
    }

    [Fact]
    public void TheResumeButtonOfATimeBoardResumesThatSlotsGame()
    {
        OpenHome();
        Press("HardButton");
        OpenHome();
        int clicks = Clicks;

        // Goes through the separate resume button, where the earlier test resumed by pressing the
        // board button itself.
        var resumed = Press(HomeScreen.ResumeButtonName(GameMode.Time, DifficultLevel.Hard));

        Assert.True(resumed.isSavedGame);
        Assert.Equal(DifficultLevel.Hard, resumed.difficultLevel);
        Assert.Equal(1, Settings.SaveMode);
        Assert.Equal(clicks + 1, Clicks);
        // Left again, the resumed game is still offered.
        Assert.Equal(1, Settings.HasSave);
        OpenHome();
        Assert.NotNull(GameObject.Find(HomeScreen.ResumeButtonName(GameMode.Time, DifficultLevel.Hard)));
    }

    /// <summary>
    /// The rows fit two slots for each mode, the normal board before the hard one: leisure normal
    /// is 2, challenge hard 5 and survival hard 7.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Leisure, DifficultLevel.Normal, "LeisureModeScene", 2)]
    [InlineData(GameMode.Challenge, DifficultLevel.Hard, "ChallengeModeScene", 5)]
    [InlineData(GameMode.Survival, DifficultLevel.Hard, "SurvivalModeScene", 7)]
    public void AModesBoardButtonAsksForItsScreenInItsSlot(GameMode mode, DifficultLevel board, string screen, int slot)
    {
        OpenHome();
        int clicks = Clicks;

        Tap(HomeScreen.BoardButtonName(mode, board));
        // Waits on the GameManager base type, because Press looks for a TimeModeManager and would
        // never find one in these modes.
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<GameManager>()?.State == GameState.EnterLevel, 10));

        Assert.Equal(slot, Settings.SaveMode);
        var game = EngineObject.FindObjectOfType<GameManager>()!;
        Assert.Equal((mode, board, false), (game.gameMode, game.difficultLevel, game.isSavedGame));
        Assert.Contains(host.LogLines, l => l.Message == "nextScene: " + screen);
        Assert.Equal(clicks + 2, Clicks);
    }

    [Fact]
    public void AModeOutsideTheTableLoadsNothingButStillClicks()
    {
        OpenHome();
        var scene = Scene;
        // A value with no entry in the table, and the handler is called directly because no button
        // on the screen leads to it.
        scene.gameMode = (GameMode)7;
        int clicks = Clicks;

        scene.OnClickHardDifficulLevel();
        // Gives a requested load time to happen, so that the unchanged scene below means
        // something.
        host.StepFrames(3);

        Assert.Equal(clicks + 2, Clicks);
        Assert.DoesNotContain(host.LogLines, l => l.Message.StartsWith("nextScene: ", StringComparison.Ordinal));
        Assert.Same(scene, Scene);
    }

    [Fact]
    public void TheSettingsDialogGrowsInAndShrinksOut()
    {
        OpenHome();
        var dialog = GameObject.Find("SettingDialog");
        // The dialog does not exist until it is first opened, so it is looked up again after the
        // tap.
        Assert.Null(dialog);
        int clicks = Clicks;

        Tap("SettingButton");
        host.StepSeconds(BaseScene.DialogTweenTime + 0.2f);
        dialog = GameObject.Find("SettingDialog")!;
        Assert.NotNull(dialog);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Contains(HomeScreen.SettingsTitle, host.DrawnTexts());

        Tap("CloseButton");
        host.StepSeconds(BaseScene.DialogTweenTime + 0.2f);
        // The reference is kept from before the closing, since Find would no longer return the
        // hidden dialog.
        Assert.False(dialog.ActiveSelf);
        Assert.DoesNotContain(HomeScreen.SettingsTitle, host.DrawnTexts());
        // One click for opening and one for closing.
        Assert.Equal(clicks + 2, Clicks);
    }

    [Fact]
    public void TheSettingsDialogDarkensTheScreenAtOnceWhileItsCardGrowsIn()
    {
        OpenHome();
        Tap("SettingButton");
        GameObject? dialog = null;
        // The condition stores the dialog as it finds it, so the check starts in the first frame
        // that has one, before the card has finished growing.
        Assert.True(host.StepUntil(() => (dialog = GameObject.Find("SettingDialog")) is not null, 5));
        var card = dialog!.Transform.Find(ScreenKit.CardName)!;
        // A frame at scale 0, then the whole dialog at full size with only its card still growing.
        Assert.True(host.StepUntil(() => dialog.Transform.LocalScale == Vector3.One, 3));
        // The upper bound below 1 proves that the card is still growing while the dialog around it
        // is already at full size.
        Assert.InRange(card.LocalScale.X, GrowIn.From, 0.99f);
        host.StepSeconds(GrowIn.Duration + 0.1f);
        Assert.Equal(Vector3.One, card.LocalScale);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
    }

    [Fact]
    public void TheDialogsSwitchesStoreMusicAndSoundAndComeBackOnTheNextVisit()
    {
        OpenHome();
        Tap("SettingButton");
        host.StepSeconds(BaseScene.DialogTweenTime + 0.2f);
        var musicIcon = GameObject.Find("MusicSwitch")!.GetComponent<MusicButton>()!.musicIcon!;
        // Kept for comparison, as the music starts switched on and both later icons must differ
        // from this one.
        var onSprite = musicIcon.Sprite;

        Tap("MusicSwitch");
        host.StepFrames(1);
        // The default of 1 means "on", so reading 0 proves that the switch wrote the value.
        Assert.Equal(0, store.GetInt(Settings.MUSIC, 1));
        Assert.Equal(0f, MusicBase.Instance!.Volume);
        Assert.NotSame(onSprite, musicIcon.Sprite);

        Tap("SoundSwitch");
        host.StepFrames(1);
        Assert.Equal(0, store.GetInt(Settings.SOUND, 1));
        Assert.Equal(0f, SoundBase.Instance!.Volume);

        OpenHome();
        Tap("SettingButton");
        host.StepSeconds(BaseScene.DialogTweenTime + 0.2f);
        var again = GameObject.Find("MusicSwitch")!.GetComponent<MusicButton>()!.musicIcon!;
        // The dialog on this visit is a new one, so its "off" icon can only come from the stored
        // setting.
        Assert.NotSame(onSprite, again.Sprite);
        Assert.Same(again.Sprite, GameObject.Find("MusicSwitch")!.GetComponent<MusicButton>()!.toggleOffIcon);
    }

    [Fact]
    public void TheBackKeyQuits()
    {
        OpenHome();
        Assert.True(host.IsRunning);

        host.PressEscape();
        host.StepFrames(2);

        Assert.False(host.IsRunning);
    }

    [Fact]
    public void TheOnlineButtonOpensTheOnlineScreenDirectly()
    {
        OpenHome();

        Tap("OnlineButton");
        host.StepFrames(2);

        Assert.Equal("Online", ScreenLoader.ActiveScreenName);
        // Screens opened through the loader log a "nextScene" line; its absence shows that this
        // button goes to the screen directly.
        Assert.DoesNotContain(host.LogLines, l => l.Message == "nextScene: Online");
    }

    [Fact]
    public void TheRateButtonOpensTheStorePage()
    {
        OpenHome();

        Tap("RateButton");
        host.StepFrames(1);

        Assert.Single(host.OpenedUrls);
    }

    [Fact]
    public void TheLayoutKeepsClearOfTheBannerAndTheCardsDoNotOverlap()
    {
        OpenHome();
        // The lower edge of the previous card. The modes are visited in table order, so each card
        // must start at or below the one before it.
        float bottom = 0f;
        foreach (var (mode, _, _) in HomeScreen.Modes)
        {
            var card = GameObject.Find(mode + "Card")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(card.Y >= bottom, $"{mode} overlaps the card above");
            bottom = card.Y + card.Height;
        }
        // The screen is 960 high, and the banner takes up its lowest BannerHeight units.
        Assert.True(bottom <= 960f - HomeScreen.BannerHeight, "the last card reaches into the banner");
    }

    /// <summary>
    /// Replaces whatever screen is open, which destroys its objects, and steps two frames so that
    /// the new screen is built and drawn before a test looks at it.
    /// </summary>
    private void OpenHome()
    {
        ScreenLoader.Load(HomeScreen.Name);
        host.StepFrames(2);
    }

    private static void TapTarget(HeadlessHost host, string name)
    {
        var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
    }

    private void Tap(string name) => TapTarget(host, name);

    /// <summary>
    /// Usable only for buttons that lead to the time mode, as it waits for a TimeModeManager. It
    /// returns once that manager has reached EnterLevel, so callers can read its matrix and pairs
    /// at once, and it fails if the limit runs out first.
    /// </summary>
    private TimeModeManager Press(string buttonName)
    {
        Tap(buttonName);
        TimeModeManager? manager = null;
        Assert.True(host.StepUntil(() =>
        {
            manager = EngineObject.FindObjectOfType<TimeModeManager>();
            return manager is not null && manager.State == GameState.EnterLevel;
        }, 10), "the game screen did not open");
        return manager!;
    }
}
