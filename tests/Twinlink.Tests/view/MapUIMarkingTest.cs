using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.Tests.View;

/// <summary>A right click (or M at the cursor) tints every tile of a kind until the next click; no rule changes.</summary>
[Collection("Singletons")]
public sealed class MapUIMarkingTest
{
    // Kind 4 at (1,1) and (5,9); kind 5 at (3,3) and (3,4); kinds 9 and 6 twice each.
    private static int[,] Fixture() => MapUILayoutTest.Board(7, 12,
        (1, 1, 4), (1, 2, 9), (1, 3, 6), (3, 3, 5), (3, 4, 5), (5, 8, 9), (5, 9, 4), (5, 10, 6));

    /// <summary>Empty screen between the countdown and the board: no button, no cell.</summary>
    private static readonly Vector2 OffBoard = new(270, 160);

    private static BoardRig Rig()
    {
        var rig = new BoardRig(11);
        rig.UseBoard(Fixture(), GameStrategy.Normal, 4);
        rig.Sounds.Clear();
        return rig;
    }

    /// <summary>Every tile's face: the selection's tint on the selected cells, the mark's on the marked kind, else white.</summary>
    private static void AssertTints(BoardRig rig, int markedKind, params (int Row, int Col)[] selected)
    {
        var map = rig.Map;
        for (var i = 1; i < map.rowNum - 1; i++)
            for (var j = 1; j < map.colNum - 1; j++)
            {
                var tile = rig.Tile(i, j);
                var expected = selected.Contains((i, j)) ? map.colorPress
                    : markedKind > 0 && BoardRig.KindOf(tile) == markedKind ? map.colorMarked : Color.White;
                Assert.True(expected == BoardRig.TintOf(tile), $"tile {tile.Name} (kind {BoardRig.KindOf(tile)}) is {BoardRig.TintOf(tile)}, not {expected}");
            }
    }

    [Fact]
    public void ARightClickMarksExactlyTheTilesOfThatKindUntilTheNextClick()
    {
        using var rig = Rig();
        var board = (int[,])rig.Matrix.Clone();
        rig.Host.RightClick(rig.ScreenPoint(1, 1));
        Assert.Equal(4, rig.Map.markedKind);
        AssertTints(rig, 4);
        Assert.Equal(Color.White, BoardRig.TintOf(rig.Tile(3, 3)));
        Assert.NotEqual(Color.White, BoardRig.TintOf(rig.Tile(5, 9)));

        // Another kind moves the marks; the same kind again takes them away.
        rig.Host.RightClick(rig.ScreenPoint(3, 4));
        AssertTints(rig, 5);
        rig.Host.RightClick(rig.ScreenPoint(3, 3));
        AssertTints(rig, 0);

        rig.Host.RightClick(rig.ScreenPoint(5, 8));
        AssertTints(rig, 9);
        rig.Host.Tap(OffBoard);
        Assert.Equal(0, rig.Map.markedKind);
        AssertTints(rig, 0);

        // Nothing of the game moved: no selection, no sound, the same board.
        Assert.Null(rig.Map.firstSelectCell);
        Assert.Empty(rig.Sounds);
        Assert.Equal(board, rig.Matrix);
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
    }

    [Fact]
    public void TheSelectionKeepsItsTintUnderAMarkAndAClickThatSelectsClearsTheMarks()
    {
        using var rig = Rig();
        rig.TapCell(5, 9);
        rig.Host.RightClick(rig.ScreenPoint(1, 1));
        AssertTints(rig, 4, (5, 9));
        // A right click on an empty cell or beside the board clears too.
        rig.Host.RightClick(rig.ScreenPoint(2, 5));
        AssertTints(rig, 0, (5, 9));

        rig.Host.RightClick(rig.ScreenPoint(1, 2));
        AssertTints(rig, 9, (5, 9));
        rig.TapCell(1, 3);
        AssertTints(rig, 0, (1, 3));
    }

    [Fact]
    public void MMarksTheKindAtTheCursorAndTheMarksFollowTheKindThroughAShuffle()
    {
        using var rig = Rig();
        rig.Host.PressKey(KeyCode.RightArrow);
        rig.Host.PressKey(KeyCode.M);
        Assert.Equal(9, rig.Map.markedKind);
        AssertTints(rig, 9);

        rig.Host.PressKey(KeyCode.R);
        Assert.Equal(9, rig.Map.markedKind);
        AssertTints(rig, 9);

        // Enter selects, as a click does, and so clears the marks.
        rig.Host.PressKey(KeyCode.Return);
        var cursor = rig.Map.cursorCell!;
        Assert.Equal(0, rig.Map.markedKind);
        AssertTints(rig, 0, (cursor.row, cursor.col));
    }
}
