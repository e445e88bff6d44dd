using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Services;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Screens.Frames;
using Twinlink.Tests.View;
using Twinlink.View;

namespace Twinlink.Tests.Screens;

/// <summary>
/// One whole time-mode game on the headless host, every step a tap where the player taps: from the
/// home screen into a game, a hint and a shuffle, a cleared board and "Next", a pause and its
/// "Continue", a lost game and "Play again", then a quit and a second start on the same on-disk
/// store that resumes the game left behind.
/// </summary>
[Collection("Singletons")]
public sealed class TimeModeJourneyTest : IDisposable
{
    private const int Seed = 2027;
    private static readonly Vector2 NormalButton = new(106, 351);
    private readonly string folder = Directory.CreateTempSubdirectory("twinlink-journey-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Vector2 Centre((Vector2 Position, Vector2 Size) area) => area.Position + area.Size / 2;

    private static TimeModeManager Manager() => EngineObject.FindObjectOfType<TimeModeManager>()!;

    private static MapUI Map() => EngineObject.FindObjectOfType<MapUI>()!;

    private static ControlsStrip Strip() => EngineObject.FindObjectOfType<ControlsStrip>()!;

    private static Vector2 CellPoint(Cell cell) => Camera.Main!.WorldToScreenPoint(Map().cellsPos[cell.row, cell.col]);

    private static (Cell First, Cell Second)? FindPair()
    {
        var map = Map();
        foreach (var pair in CoreGame.GetAvailablePair(map.matrix!))
            return (BaseUtil.GetCellById(pair.Key, map.row, map.col), BaseUtil.GetCellById(pair.Value, map.row, map.col));
        return null;
    }

    private static void TapPair(HeadlessHost host, Cell first, Cell second)
    {
        host.Tap(CellPoint(first));
        host.Tap(CellPoint(second));
        host.StepUntil(() => Manager().State != GameState.Matching, 120);
    }

    private static List<int> Kinds(int[,] m) => m.Cast<int>().Where(k => k > 0).Order().ToList();

    private static HeadlessHost StartAtHome(IPrefsStore store)
    {
        var host = new HeadlessHost(AssetFiles.Root);
        GameScreens.RegisterAll();
        // After the host, which resets them.
        GameRandom.Current = new SeededRandom(Seed);
        Settings.Store = store;
        ScreenLoader.Load(GameScreens.Home);
        host.StepFrames(2);
        Assert.NotNull(GameObject.Find("NormalButton"));
        return host;
    }

    private static TimeModeManager PressNormal(HeadlessHost host)
    {
        host.Tap(NormalButton);
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<TimeModeManager>()?.State == GameState.EnterLevel, 10),
            "the Normal button did not open a game");
        Assert.Equal(TimeModeScene.ScreenName, ScreenLoader.ActiveScreenName);
        return Manager();
    }

    [Fact]
    public void A_whole_game_from_home_to_a_resumed_game_after_a_restart()
    {
        var file = Path.Combine(folder, "prefs.db");
        int[,] left;
        int leftScore;
        using (var store = SqlitePrefsStore.Open(file))
        {
            var host = StartAtHome(store);
            try
            {
                var manager = PressNormal(host);
                Assert.False(manager.isSavedGame);
                Assert.Equal((1, DifficultLevel.Normal, 1), (manager.level, manager.difficultLevel, Settings.HasSave));
                var strip = Strip();
                var map = Map();

                // A hint: one spent, the markers on a joinable pair.
                host.Tap(Centre(ControlsStrip.HintButtonArea));
                Assert.Equal((4, "4"), (manager.searchNum, strip.HintCount!.Text));
                Assert.True(map.hasHint && map.firstTarget!.ActiveSelf && map.secondTarget!.ActiveSelf);
                var marked = new[] { map.firstTarget.Transform.Position, map.secondTarget.Transform.Position }
                    .Select(p => new Vector2(p.X, p.Y)).ToHashSet();
                var hinted = manager.currentPairCellIds.First();
                var cells = new[] { hinted.Key, hinted.Value }.Select(id => BaseUtil.GetCellById(id, map.row, map.col)).ToList();
                Assert.Equal(cells.Select(c => new Vector2(map.cellsPos[c.row, c.col].X, map.cellsPos[c.row, c.col].Y)).ToHashSet(), marked);
                Assert.True(CoreGame.GetWayBetweenTwoCell(map.matrix!, cells[0], cells[1]).Count > 0, "the hinted tiles do not join");

                // A shuffle: one spent, the same tiles dealt anew.
                var before = (int[,])map.matrix!.Clone();
                host.Tap(Centre(ControlsStrip.ShuffleButtonArea));
                Assert.Equal((4, "4"), (manager.shuffeNum, strip.ShuffleCount!.Text));
                Assert.NotEqual(before, map.matrix);
                Assert.Equal(Kinds(before), Kinds(map.matrix!));
                Assert.Equal(CoreGame.GetAvailablePair(map.matrix!), manager.currentPairCellIds);

                // The whole board, a pair at a time, as the player would find them.
                var panel = manager.levelCompletepanel!;
                for (var moves = 0; manager.State != GameState.EndLevel && moves < 200; moves++)
                {
                    var pair = FindPair();
                    if (pair is null)
                    {
                        // A stuck board reshuffles on its own after a notice.
                        host.StepSeconds(3f);
                        continue;
                    }
                    TapPair(host, pair.Value.First, pair.Value.Second);
                }
                Assert.Equal(GameState.EndLevel, manager.State);
                Assert.All(map.matrix!.Cast<int>(), k => Assert.Equal(0, k));
                Assert.True(panel.ActiveSelf);
                Assert.Contains("Score " + manager.score, host.DrawnTexts());
                Assert.True(manager.score > 0);

                // The level end brings the house interstitial over the panel when one is loaded; the player closes it.
                host.StepFrames(2);
                if (GameObject.Find(HouseAdViews.InterstitialName) is { } ad)
                {
                    var close = ad.Transform.Find(HouseAdViews.CloseName)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                    host.Tap(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
                    host.StepFrames(2);
                    Assert.Null(GameObject.Find(HouseAdViews.InterstitialName));
                }

                // "Next" on the panel: the second level.
                host.Tap(Centre(LevelCompletePanel.NextButtonArea));
                host.StepFrames(2);
                Assert.False(panel.ActiveSelf);
                Assert.Equal((GameState.EnterLevel, 2, "Lv.2"), (manager.State, manager.level, map.LevelText!.Text));
                Assert.Contains(map.matrix!.Cast<int>(), k => k > 0);

                // Pause: the popup stands over the board, which takes no taps until "Continue".
                var hud = HUD1.Instance!;
                host.Tap(Centre(ControlsStrip.PauseButtonArea));
                host.StepFrames(2);
                Assert.Same(hud.pausePopup, hud.Current);
                Assert.True(hud.pausePopup!.GameObject.ActiveInHierarchy);
                Assert.True(manager.isPause);
                Assert.Contains("Paused", host.DrawnTexts());
                var next = FindPair()!.Value;
                host.Tap(CellPoint(next.First));
                Assert.Null(map.firstSelectCell);
                host.Tap(UiPoints.Centre(hud.pausePopup.Transform.Find("Panel/Continue")!.GameObject));
                host.StepFrames(30);
                Assert.False(manager.isPause);
                Assert.False(hud.pausePopup.GameObject.ActiveInHierarchy);
                Assert.Null(hud.Current);
                var scoreBefore = manager.score;
                TapPair(host, next.First, next.Second);
                Assert.True(manager.score > scoreBefore, "the board took no pair after Continue");

                // A board with one pair that can never be joined, and no shuffles: the game is lost.
                var stuck = MapUILayoutTest.Board(7, 12, (1, 1, 5), (1, 2, 6), (2, 1, 6), (2, 2, 5), (4, 4, 3), (4, 5, 3));
                manager.ShuffeNum = 0;
                manager.matrix = stuck;
                manager.pairNum = 3;
                manager.gameStrategy = StrategyFactory.CreateInstance(GameStrategy.Normal);
                map.Initialize(stuck, manager, GameStrategy.Normal);
                TapPair(host, new Cell(4, 4), new Cell(4, 5));
                host.StepSeconds(TimeModeManager.EndGameDelay + 0.1f);
                Assert.True(manager.IsGameOver);
                var lose = hud.losePopup!;
                Assert.Same(lose, hud.Current);
                Assert.True(lose.GameObject.ActiveInHierarchy);
                Assert.Contains("Game over", host.DrawnTexts());
                Assert.Equal(0, Settings.HasSave);

                // "Play again": a new first level, offered for resuming again.
                host.Tap(UiPoints.Centre(lose.Transform.Find("Panel/PlayAgain")!.GameObject));
                Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<TimeModeManager>() is { } m
                    && !ReferenceEquals(m, manager) && m.State == GameState.EnterLevel, 10), "Play again opened no new game");
                manager = Manager();
                Assert.Equal((1, 0, 5, 5), (manager.level, manager.score, manager.searchNum, manager.shuffeNum));
                Assert.False(manager.IsGameOver);
                Assert.Equal(1, Settings.HasSave);

                // One pair on the new board, then the window closes.
                var first = FindPair()!.Value;
                TapPair(host, first.First, first.Second);
                left = (int[,])manager.matrix!.Clone();
                leftScore = manager.score;
                Assert.True(leftScore > 0);
                host.CloseWindow();
                Assert.False(host.IsRunning);
            }
            finally
            {
                host.Dispose();
            }
        }

        // A second start on the same file: Home's Normal button resumes the game as it was left.
        using var reopened = SqlitePrefsStore.Open(file);
        using var second = StartAtHome(reopened);
        Assert.Equal(1, Settings.HasSave);
        var stored = Settings.Matrix;
        Assert.Equal(left.Cast<int>(), stored);
        var resumed = PressNormal(second);
        Assert.True(resumed.isSavedGame);
        Assert.Equal(left, resumed.matrix);
        Assert.Equal(stored, resumed.matrix!.Cast<int>());
        Assert.Equal((1, leftScore), (resumed.level, resumed.score));
        Assert.Contains(second.LogLines, l => l.Message == "StateMachineEnter_LoadSavedGame");
    }
}
