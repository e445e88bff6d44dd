/*
 * Plays pairs on real game screens and takes them back with the undo button or Ctrl+Z, comparing
 * the board, the score, the tiles shown and the stored game with copies made before each pair.
 * Start opens a mode and waits for its level, TapAPair makes a move by tapping tiles, and
 * PressUndo reverses it. Each of these steps frames before it returns, because input and drawing
 * take effect only as the host advances. Leisure mode is expected to have undo, while the time,
 * challenge and survival modes are checked to have none.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;
using Twinlink.View;

namespace Twinlink.Tests.Screens;

/// <summary>Undo on the real game screens: the leisure strip's button and Ctrl+Z, greyed when there is nothing to take back, absent elsewhere.</summary>
[Collection("Singletons")]
public sealed class UndoScreenTest : IDisposable
{
    private readonly MemoryPrefsStore store = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// Only prepares the statics; no screen is open until a test calls Start.
    /// </summary>
    public UndoScreenTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        host.RethrowComponentErrors = true;
        GameRandom.Current = new SeededRandom(21);
        Settings.Store = store;
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    private static GameManager Manager => GameManager.Instance!;

    private static MapUI Map => EngineObject.FindObjectOfType<MapUI>()!;

    /// <summary>
    /// Null when the screen has no such button, which is what the test of the other modes relies
    /// on.
    /// </summary>
    private static Button? UndoButton => GameObject.Find("UndoButton")?.GetComponent<Button>();

    private void Start(GameMode mode, DifficultLevel board = DifficultLevel.Normal)
    {
        GameScreens.OpenNewGame(mode, board);
        // GameManager.Instance can be null or already destroyed while screens change, so the wait
        // accepts only a live manager that has entered its level.
        Assert.True(host.StepUntil(() => GameManager.Instance is { State: GameState.EnterLevel } m && !m.IsDestroyed, 10));
        host.StepFrames(1);
    }

    /// <summary>
    /// Goes from the cell to its world position in cellsPos, then through the main camera to the
    /// screen point a tap needs.
    /// </summary>
    private static Vector2 CellPoint(Cell cell) => Camera.Main!.WorldToScreenPoint(Map.cellsPos[cell.row, cell.col]);

    /// <summary>Taps the two tiles of a joinable pair and waits for the removal to end.</summary>
    private void TapAPair()
    {
        // The pair is looked up in the matrix as it stands now, so the method can be called
        // repeatedly as tiles go or move. It needs at least one joinable pair, since First throws
        // on an empty result.
        var manager = Manager;
        var (key, value) = CoreGame.GetAvailablePair(manager.matrix!).First();
        host.Tap(CellPoint(BaseUtil.GetCellById(key, manager.row, manager.col)));
        host.Tap(CellPoint(BaseUtil.GetCellById(value, manager.row, manager.col)));
        Assert.True(host.StepUntil(() => manager.State == GameState.EnterLevel, 120));
        host.StepFrames(1);
    }

    private void PressUndo(bool byKey)
    {
        // The tap goes to the button's place even when it is greyed, which lets a test check that
        // such a press changes nothing.
        if (byKey)
            host.PressKey(KeyCode.Z, KeyCode.LeftControl);
        else
        {
            var rect = UndoButton!.GetComponent<RectTransform>()!.ScreenRect;
            host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        }
        host.StepFrames(2);
    }

    // What a player sees of the board: each tile shown and its kind, cell by cell.
    private static int[,] Shown()
    {
        var map = Map;
        var manager = Manager;
        // A new array is all zeros, so a cell whose tile is hidden reads 0. The result equals the
        // matrix only if the matrix has 0 in those cells and the same kind in all the others.
        var shown = new int[manager.row, manager.col];
        foreach (var (id, tile) in map.cells)
        {
            var cell = BaseUtil.GetCellById(id, manager.row, manager.col);
            if (tile.ActiveInHierarchy)
                shown[cell.row, cell.col] = tile.GetComponent<ItemInfo>()!.type;
        }
        return shown;
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void In_leisure_the_button_and_ctrl_z_take_pairs_back_and_grey_out_when_there_is_none(bool byKey, int level)
    {
        Start(GameMode.Leisure);
        var manager = (LeisureModeManager)Manager;
        // A board that collapses, so the undo has moved tiles to put back.
        manager.level = level;
        // The level is set first, because the new game has to be built with it.
        manager.NewGame();
        host.StepFrames(2);
        Assert.False(UndoButton!.Interactable);

        var boards = new List<int[,]>();
        var scores = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Copied before the pair is tapped, so entry i is the board before move i. Without the
            // clone the list could hold the manager's live array and the comparison would prove
            // nothing.
            boards.Add((int[,])manager.matrix!.Clone());
            scores.Add(manager.score);
            TapAPair();
        }
        Assert.NotEqual(boards[0], manager.matrix);
        Assert.True(UndoButton.Interactable);

        // Goes backwards: after three pairs the first undo must give entry 2, the board before the
        // third pair, and the last one entry 0, the board at the start.
        for (var i = 2; i >= 0; i--)
        {
            PressUndo(byKey);
            Assert.Equal(boards[i], manager.matrix);
            Assert.Equal(scores[i], manager.score);
            Assert.Equal(scores[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Map.ScoreText!.Text);
        }
        // Compares the tiles on the screen as well, since a correct matrix alone would not show
        // that they were put back.
        Assert.Equal(boards[0], Shown());
        // Nothing left to take back: greyed, and a press changes nothing.
        Assert.False(UndoButton.Interactable);
        PressUndo(byKey);
        Assert.Equal(boards[0], manager.matrix);
        // The game as taken back is what a restart resumes.
        Assert.Equal(boards[0].Cast<int>(), Settings.Matrix);
        Assert.Equal(0, Settings.Score);
    }

    [Fact]
    public void Z_alone_does_nothing_and_neither_does_ctrl_z_behind_the_pause_dialog()
    {
        Start(GameMode.Leisure);
        var manager = Manager;
        TapAPair();
        var after = (int[,])manager.matrix!.Clone();

        // The pair just taken could be undone here, so an unchanged board means that Z without
        // Control is ignored.
        host.PressKey(KeyCode.Z);
        host.StepFrames(2);
        Assert.Equal(after, manager.matrix);

        host.PressEscape();
        host.StepFrames(2);
        Assert.True(manager.isPause);
        host.PressKey(KeyCode.Z, KeyCode.LeftControl);
        host.StepFrames(2);
        Assert.Equal(after, manager.matrix);
        // The button is greyed by the pause although there is a pair to take back.
        Assert.False(UndoButton!.Interactable);
    }

    [Fact]
    public void A_hint_shown_after_the_pair_goes_with_it_and_its_hint_comes_back()
    {
        Start(GameMode.Leisure);
        var manager = Manager;
        // Read before the pair: the hint lowers the count by one, and a single undo must bring
        // back this number along with the pair.
        var hints = manager.SearchNum;
        TapAPair();
        var rect = GameObject.Find("HintButton")!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        host.StepFrames(2);
        Assert.True(Map.firstTarget!.ActiveSelf);
        Assert.Equal(hints - 1, manager.SearchNum);

        PressUndo(byKey: true);

        // The tiles the markers stood on may have moved back; the counters are those before the pair.
        Assert.False(Map.firstTarget.ActiveSelf);
        Assert.False(Map.secondTarget!.ActiveSelf);
        Assert.False(Map.hasHint);
        Assert.Equal(hints, manager.SearchNum);
    }

    [Theory]
    [InlineData(GameMode.Time)]
    [InlineData(GameMode.Challenge)]
    [InlineData(GameMode.Survival)]
    public void The_other_modes_have_no_undo(GameMode mode)
    {
        Start(mode);
        var manager = Manager;
        TapAPair();
        var after = (int[,])manager.matrix!.Clone();
        var score = manager.score;

        // A pair has been taken, so Ctrl+Z would have something to reverse if the mode supported
        // it.
        host.PressKey(KeyCode.Z, KeyCode.LeftControl);
        host.StepFrames(2);

        Assert.Null(UndoButton);
        Assert.Equal(after, manager.matrix);
        Assert.Equal(score, manager.score);
        // With no undo button in the strip, the hint button must stand at the strip's own position
        // for it.
        var hint = GameObject.Find("HintButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(ControlsStrip.HintButtonArea.Position, new Vector2(hint.X, hint.Y));
    }
}
