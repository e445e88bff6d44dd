using System.Numerics;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

[Collection("Singletons")]
public sealed class StartScreenTest : IDisposable
{
    private readonly MemoryPrefsStore store = new();
    private readonly HeadlessHost host;

    public StartScreenTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        GameRandom.Current = new SeededRandom(11);
        Settings.Store = store;
        GameScreens.RegisterAll();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void TheBestScoreLineShowsTheStoredTimeModeBest()
    {
        store.SetInt(Settings.BEST_SCORE, 86);
        OpenStart();

        Assert.Contains("最高的纪录 : 86", host.DrawnTexts());
    }

    [Theory]
    [InlineData("NormalButton", DifficultLevel.Normal, 0, 7, 12)]
    [InlineData("HardButton", DifficultLevel.Hard, 1, 12, 10)]
    public void ABoardButtonWithNoSaveStartsANewGameInItsSlot(string button, DifficultLevel board, int slot, int rows, int cols)
    {
        OpenStart();
        var manager = Press(button);

        Assert.Equal(slot, Settings.SaveMode);
        Assert.Equal(1, store.GetInt("HAS_SAVE" + slot));
        Assert.Equal(board, manager.difficultLevel);
        Assert.Equal(GameMode.Time, manager.gameMode);
        Assert.False(manager.isSavedGame);
        Assert.Contains(host.LogLines, l => l.Message == "nextScene: " + TimeModeScene.ScreenName);
        Assert.Equal((rows, cols), (manager.matrix!.GetLength(0), manager.matrix.GetLength(1)));
        Assert.Equal(1, manager.level);
    }

    [Fact]
    public void LeavingAGameAndPressingItsBoardAgainResumesIt()
    {
        OpenStart();
        var manager = Press("NormalButton");
        var pair = manager.currentPairCellIds.First();
        var first = BaseUtil.GetCellById(pair.Key, manager.row, manager.col);
        var second = BaseUtil.GetCellById(pair.Value, manager.row, manager.col);
        manager.StateMachineChange!(GameState.Matching, null);
        manager.DoPair(first, second);
        manager.CheckGameState();
        var board = (int[,])manager.matrix!.Clone();
        int score = manager.score;

        // Leaving the screen destroys the manager, which saves the game.
        OpenStart();
        var resumed = Press("NormalButton");

        Assert.NotSame(manager, resumed);
        Assert.True(resumed.isSavedGame);
        Assert.Equal(board, resumed.matrix);
        Assert.Equal(score, resumed.score);
        Assert.Equal(24, resumed.pairNum);
        Assert.Contains(host.LogLines, l => l.Message == "StateMachineEnter_LoadSavedGame");
    }

    private void OpenStart()
    {
        ScreenLoader.Load(HomeScreen.Name);
        host.StepFrames(2);
    }

    private TimeModeManager Press(string buttonName)
    {
        var rect = GameObject.Find(buttonName)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        TimeModeManager? manager = null;
        Assert.True(host.StepUntil(() =>
        {
            manager = EngineObject.FindObjectOfType<TimeModeManager>();
            return manager is not null && manager.State == GameState.EnterLevel;
        }, 10), "the game screen did not open");
        return manager!;
    }
}
