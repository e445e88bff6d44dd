/*
 * Drives the time-mode screen through the screen loader on a headless host and checks what its
 * controller, its manager and the stored settings hold at each step. The constructor loads the
 * home screen; a test then opens a time game and steps frames until a state or a log line shows
 * that the change of screen is done. Controller and Manager are looked up anew at each use, so a
 * test that compares instances across a screen change must keep the old one in a local. The game's
 * statics are shared, so the class runs in the Singletons collection and ends its host in Dispose.
 */
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>The time-mode screen opened through the loader: its controller, the back key's pause dialog and its buttons.</summary>
[Collection("Singletons")]
public sealed class TimeModeSceneTest : IDisposable
{
    /// <summary>
    /// Settings reads and writes here for the whole test, so a game saved by one screen can be
    /// resumed by the next.
    /// </summary>
    private readonly MemoryPrefsStore store = new();
    private readonly List<string> sounds = [];
    private readonly HeadlessHost host;

    public TimeModeSceneTest()
    {
        // The host starts the game's statics afresh; what the test wants goes in after it.
        host = new HeadlessHost(AssetFiles.Root);
        host.RethrowComponentErrors = true;
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.Current = new SeededRandom(21);
        Settings.Store = store;
        GameSounds.Player = sounds.Add;
        GameScreens.RegisterAll();
        ScreenLoader.Load(GameScreens.Home);
        host.StepFrames(2);
    }

    public void Dispose() => host.Dispose();

    private static TimeModeScene Controller => GameObject.Find(TimeModeScene.ScreenName)!.GetComponent<TimeModeScene>()!;

    private static TimeModeManager Manager => EngineObject.FindObjectOfType<TimeModeManager>()!;

    /// <summary>
    /// Matches the whole message and searches every line the host holds, so a line from an earlier
    /// hand-over to the same screen counts too.
    /// </summary>
    private bool HandedOver(string screen) => host.LogLines.Any(l => l.Message == "nextScene: " + screen);

    /// <summary>
    /// Returns once the manager has entered the level. The screen is looked for first in the
    /// condition because Manager is dereferenced right after it, and there may be none before the
    /// screen exists.
    /// </summary>
    private TimeModeScene StartGame(DifficultLevel board = DifficultLevel.Normal)
    {
        TimeModeScene.OpenNewGame(board);
        Assert.True(host.StepUntil(() => GameObject.Find(TimeModeScene.ScreenName) is not null && Manager.State == GameState.EnterLevel, 10),
            "the game did not start");
        return Controller;
    }

    /// <summary>
    /// Taps the middle of the button's screen rectangle: with X 100 and width 80 the tap lands at X
    /// 140. The named object must exist and have a RectTransform.
    /// </summary>
    private void TapButton(string name)
    {
        var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
    }

    [Theory]
    [InlineData(DifficultLevel.Normal, 0, 7, 12)]
    [InlineData(DifficultLevel.Hard, 1, 12, 10)]
    public void TheLoaderHandsTheOptionsToTheControllerWhoseManagerStartsAFrameLater(DifficultLevel board, int slot, int rows, int cols)
    {
        TimeModeScene.OpenNewGame(board);
        Assert.Equal(slot, Settings.SaveMode);
        // Offered for resuming with the new game's first record, not before it.
        Assert.Equal(0, Settings.HasSave);
        // Waiting for the hand-over line, and not for EnterLevel as StartGame does, stops early
        // enough to see the manager still in Entry.
        Assert.True(host.StepUntil(() => HandedOver(TimeModeScene.ScreenName), 10));

        // The frame of the hand-over: the controller has its options, the game has not begun.
        var controller = Controller;
        var manager = Manager;
        Assert.Same(manager, controller.gameManager);
        Assert.Equal(GameState.Entry, manager.State);
        Assert.Equal(SceneManagerState.Normal, SceneManager.Instance!.state);

        // One frame takes the manager from Entry to EnterLevel; the matrix and the options it was
        // given are checked only after that.
        host.StepFrames(1);
        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.Same(controller, manager.gameScene);
        Assert.Equal((board, GameMode.Time, false), (manager.difficultLevel, manager.gameMode, manager.isSavedGame));
        Assert.Equal((rows, cols), (manager.matrix!.GetLength(0), manager.matrix.GetLength(1)));
        Assert.Equal(TimeModeScene.ScreenName, SceneManager.Instance.mCurScene);
    }

    [Fact]
    public void TheBackKeyPausesTheGameAndGrowsThePauseDialogAndResumeShrinksItAway()
    {
        var controller = StartGame();
        var dialog = controller.pause!;
        Assert.False(dialog.ActiveSelf);

        host.PressEscape();
        Assert.True(Manager.isPause);
        Assert.True(dialog.ActiveSelf);
        // The extra 0.1 carries the time past the end of the tween, so the scale is read at rest
        // and compares exactly with one.
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Contains(TimeModeScreen.ResumeCaption, host.DrawnTexts());
        Assert.Contains(TimeModeScreen.ExitCaption, host.DrawnTexts());

        // Again while it is open: it grows in once more from nothing.
        host.Headless.QueueEscape();
        // Queued and stepped by a single frame so that the scale is read while it is still zero,
        // before the tween has moved it.
        host.StepFrames(1);
        Assert.Equal(Vector3.Zero, dialog.Transform.LocalScale);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);

        // Cleared here so that the list holds only what the resume button plays.
        sounds.Clear();
        TapButton("ResumeButton");
        Assert.Equal([SoundClips.Click], sounds);
        // The pause ends with the tap itself, while the dialog stays active until its shrinking is
        // over.
        Assert.False(Manager.isPause);
        Assert.True(dialog.ActiveSelf);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(GameState.EnterLevel, Manager.State);
    }

    [Fact]
    public void ExitSavesTheGameAtOnceThenOpensHomeThroughTheLoaderWithoutASound()
    {
        var controller = StartGame();
        var manager = Manager;
        // Takes one pair off by calling the manager directly instead of tapping. The entry's key
        // and value are cell ids, turned into cells with the board's row and column counts.
        var pair = manager.currentPairCellIds.First();
        manager.StateMachineChange!(GameState.Matching, null);
        manager.DoPair(BaseUtil.GetCellById(pair.Key, manager.row, manager.col), BaseUtil.GetCellById(pair.Value, manager.row, manager.col));
        manager.CheckGameState();
        // A score no save has seen yet: only the exit button's own save can write it before the screen ends.
        manager.score = 777;
        host.PressEscape();
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);

        sounds.Clear();
        TapButton("ExitButton");
        // The time-mode screen is still the active one here, so the values below were stored
        // before the change of screen and not by it.
        Assert.Equal(TimeModeScene.ScreenName, ScreenLoader.ActiveScreenName);
        Assert.Equal(777, Settings.Score);
        Assert.Equal(24, Settings.PairNum);

        Assert.True(host.StepUntil(() => HandedOver(GameScreens.Home), 10));
        Assert.Equal(GameScreens.Home, ScreenLoader.ActiveScreenName);
        Assert.True(host.StepUntil(() => GameObject.Find("NormalButton") is not null, 2));
        Assert.Empty(sounds);
        Assert.Equal(1, Settings.HasSave);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);

        // The board button picks the saved game up again.
        TapButton("NormalButton");
        Assert.True(host.StepUntil(() => GameObject.Find(TimeModeScene.ScreenName) is not null && Manager.State == GameState.EnterLevel, 10));
        // A different manager with the same score and pair count shows that the game came back
        // through the settings and not through a kept object.
        Assert.NotSame(manager, Manager);
        Assert.True(Manager.isSavedGame);
        Assert.Equal((777, 24), (Manager.score, Manager.pairNum));
        Assert.NotSame(controller, Controller);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRewardedVideoButtonAsksTheAdsWhenThereAreAny(bool adsPlugged)
    {
        var controller = StartGame();
        var asked = 0;
        // Null stands for no ads; the button must then do nothing instead of failing.
        GameAds.ShowRewardVideo = adsPlugged ? () => asked++ : null;

        controller.showRewardVideo();

        Assert.Equal(adsPlugged ? 1 : 0, asked);
        // The search count is 5 in both cases: pressing the button grants nothing by itself.
        Assert.Equal(5, Manager.searchNum);
    }
}
