/*
 * Checks how MapUI turns a kind matrix into placed and sized tiles, and how later boards and
 * exchanges reuse them. Each test builds a BoardRig, which supplies a map with its first board
 * already drawn, and then either reads that map or calls Initialize or SwapCard on it with a
 * matrix from Board. Tests that need the very first filling add a second, fresh MapUI and lend it
 * the rig's template and tile source. Singletons such as ThemeManager are shared by the process,
 * so the class joins a collection whose tests do not run in parallel.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>The board laid out from the camera, its tiles made once and refilled, the kind fold and the exchange.</summary>
[Collection("Singletons")]
public sealed class MapUILayoutTest
{
    // Orthographic size 5 and the 540 x 960 screen's aspect 0.5625.
    [Theory]
    [InlineData(DifficultLevel.Normal, 7, 12, 1.00909f, 0.52031f, -2.52188f, -3.18182f)]
    [InlineData(DifficultLevel.Hard, 12, 10, 0.58864f, 0.62438f, -2.62188f, -2.93182f)]
    public void The_layout_follows_the_camera(DifficultLevel difficulty, int rows, int cols,
        float cellHeight, float cellWidth, float minX, float minY)
    {
        // The rig is disposed at the end of each test, so the next one starts from its own map and
        // manager.
        using var rig = new BoardRig(1, difficulty);
        var map = rig.Map;
        Assert.Equal((rows, cols, rows, cols), (map.row, map.col, map.rowNum, map.colNum));
        Assert.Equal(cellHeight, map.cellHeight, 4);
        Assert.Equal(cellWidth, map.cellWidth, 4);
        Assert.Equal(minX, map.minXPos, 4);
        Assert.Equal(minY, map.minYPos, 4);
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < cols; j++)
            {
                var p = map.cellsPos[i, j];
                // The expected pitch is rounded to five decimals and multiplied by up to 11, so
                // the tolerance is wider than for the single figures above.
                Assert.Equal(minX + j * cellWidth, p.X, 1e-3f);
                Assert.Equal(minY + i * cellHeight, p.Y, 1e-3f);
                // The depth falls by one per column and rises by the column count per row, which
                // gives no two cells the same value: with 12 columns, row 1 runs from 12 down to 1
                // and row 0 from 0 down to -11.
                Assert.Equal(i * cols - j, p.Z);
            }
        Assert.Equal(0f, map.Transform.Position.X);
    }

    [Fact]
    public void The_worked_example_puts_cell_1_1_where_the_figures_say()
    {
        using var rig = new BoardRig(1);
        // On the 7 x 12 board, x is -2.52188 + 0.52031 = -2.002, y is -3.18182 + 1.00909 = -2.173
        // and z is 1 * 12 - 1 = 11.
        var p = rig.Map.cellsPos[1, 1];
        Assert.Equal(-2.002f, p.X, 3);
        Assert.Equal(-2.173f, p.Y, 3);
        Assert.Equal(11f, p.Z);
        Assert.Equal(p, rig.Tile(1, 1).Transform.Position);
    }

    [Theory]
    [InlineData(DifficultLevel.Normal, 50)]
    [InlineData(DifficultLevel.Hard, 80)]
    public void One_tile_per_interior_cell_named_row_col_and_sized_to_the_cell(DifficultLevel difficulty, int tiles)
    {
        using var rig = new BoardRig(2, difficulty);
        var map = rig.Map;
        // The outer ring of cells gets no tile: 7 x 12 leaves 5 x 10 = 50, and 12 x 10 leaves 10 x
        // 8 = 80.
        Assert.Equal(tiles, map.cells.Count);
        // Counting only children that carry an ItemInfo keeps other objects under the map out of
        // the figure.
        Assert.Equal(tiles, map.Transform.Children.Count(t => t.GameObject.GetComponent<ItemInfo>() is not null));
        foreach (var (id, tile) in map.cells)
        {
            // The id is turned back into a cell with the same row and column counts that formed
            // it, so a wrong key shows up as a wrong name or a border cell.
            var cell = BaseUtil.GetCellById(id, map.row, map.col);
            Assert.InRange(cell.row, 1, map.rowNum - 2);
            Assert.InRange(cell.col, 1, map.colNum - 2);
            Assert.Equal($"{cell.row}_{cell.col}", tile.Name);
            Assert.Same(map.Transform, tile.Transform.Parent);
            // The picture covers 86 % of the cell's width and 0.97 x 0.86 of its height.
            var box = tile.GetComponent<SpriteRenderer>()!.Bounds.Size;
            // On the 7 x 12 board this comes to about 0.447 wide and 0.842 high.
            Assert.Equal(map.cellWidth * 0.86f, box.X, 4);
            Assert.Equal(map.cellHeight * 0.97f * 0.86f, box.Y, 4);
            Assert.Equal(0.86f, tile.Transform.LocalScale.Z, 5);
        }
        rig.AssertTilesMatchMatrix("first board");
    }

    [Fact]
    public void Kinds_above_18_are_folded_in_the_shared_matrix()
    {
        using var rig = new BoardRig(3);
        var board = Board(7, 12, (1, 1, 19), (1, 2, 30), (1, 3, 18), (2, 1, 1), (2, 2, 12));
        // Initialize writes the folded kinds into the array it is given, so the caller's board
        // changes too: 19 becomes 1, 30 becomes 12, and 18 stays as it is.
        rig.Map.Initialize(board, rig.Manager, GameStrategy.Normal);
        Assert.Equal([1, 12, 18], new[] { board[1, 1], board[1, 2], board[1, 3] });
        Assert.Equal([1, 12, 18], new[] { BoardRig.KindOf(rig.Tile(1, 1)), BoardRig.KindOf(rig.Tile(1, 2)), BoardRig.KindOf(rig.Tile(1, 3)) });
        Assert.Same(board, rig.Map.matrix);
    }

    [Fact]
    public void A_later_board_refills_the_same_tiles()
    {
        using var rig = new BoardRig(4);
        var before = rig.Map.cells.ToDictionary(p => p.Key, p => p.Value);
        var tile = rig.Tile(2, 3);
        // Rotation and tint are spoilt by hand so that the refill has something to reset; the tint
        // sits on the tile's first child, not on the tile itself.
        tile.Transform.LocalRotation = 90;
        tile.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.Color = new Color(1, 2, 3);
        var position = tile.Transform.Position;

        var board = Board(7, 12, (2, 3, 7), (5, 10, 7));
        rig.Map.Initialize(board, rig.Manager, GameStrategy.Bottom);

        // The same ids must still lead to the same tile objects, since a refill changes their
        // contents and makes none anew.
        Assert.Equal(before, rig.Map.cells);
        Assert.Equal(50, rig.Map.Transform.Children.Count(t => t.GameObject.GetComponent<ItemInfo>() is not null));
        Assert.Equal(GameStrategy.Bottom, rig.Map.gameStrategy);
        Assert.Equal(0f, tile.Transform.LocalRotation);
        Assert.Equal(Color.White, BoardRig.TintOf(tile));
        Assert.Equal(position, tile.Transform.Position);
        // Only the two cells with a kind are shown; the other 48 tiles stay in the map, inactive.
        Assert.Equal(2, rig.Map.cells.Values.Count(t => t.ActiveSelf));
        rig.AssertTilesMatchMatrix("second board");
    }

    [Fact]
    public void A_first_board_with_empty_cells_still_makes_every_tile_at_the_size_of_the_others()
    {
        using var rig = new BoardRig(9);
        // The rig's own map has had its first board already, so a fresh view is needed to see
        // tiles made from a mostly empty one.
        var view = new GameObject("RestoredMap").AddComponent<MapUI>();
        view.tileTemplate = rig.Map.tileTemplate;
        view.TileSource = rig.Map.TileSource;
        view.Initialize(Board(7, 12, (3, 3, 6), (3, 4, 6), (2, 9, 40)), rig.Manager, GameStrategy.Normal);

        Assert.Equal(50, view.cells.Count);
        Assert.Equal(3, view.cells.Values.Count(t => t.ActiveSelf));
        var shown = view.cells[BaseUtil.GetCellId(new Cell(3, 3), 7, 12)].Transform.LocalScale;
        // Inactive tiles are compared as well, because a later board may show them without sizing
        // them again.
        Assert.All(view.cells.Values, t => Assert.Equal(shown, t.Transform.LocalScale));

        // A kind the set has no picture for is shown without one.
        var unknown = view.cells[BaseUtil.GetCellId(new Cell(2, 9), 7, 12)];
        // The fold takes 18 off once only, so 40 becomes 22, which is still above the kinds that
        // have pictures.
        Assert.Equal(22, unknown.GetComponent<ItemInfo>()!.type);
        Assert.Null(unknown.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.True(unknown.ActiveSelf);
    }

    [Fact]
    public void Making_the_tiles_logs_each_kind_in_board_order_and_a_refill_logs_nothing()
    {
        using var rig = new BoardRig(10);
        var view = new GameObject("LoggedMap").AddComponent<MapUI>();
        view.tileTemplate = rig.Map.tileTemplate;
        view.TileSource = rig.Map.TileSource;
        var board = Board(7, 12, (1, 1, 5), (1, 10, 23), (2, 1, 9), (5, 10, 18));
        var expected = new List<string>();
        // The expected lines are built before Initialize folds the board in place. They run row by
        // row over the interior, with "0" for an empty cell and, for example, "5" for kind 23.
        for (var i = 1; i <= 5; i++)
            for (var j = 1; j <= 10; j++)
                expected.Add((board[i, j] >= 19 ? board[i, j] - 18 : board[i, j]).ToString());

        // The rig's own start has logged already, so only lines after this count belong to the new
        // view.
        var before = rig.Host.LogLines.Count;
        view.Initialize(board, rig.Manager, GameStrategy.Normal);
        Assert.Equal(expected, rig.Host.LogLines.Skip(before).Where(l => l.Level == LogLevel.Debug).Select(l => l.Message));

        before = rig.Host.LogLines.Count;
        view.Initialize(Board(7, 12, (3, 3, 4), (3, 4, 4)), rig.Manager, GameStrategy.Normal);
        Assert.Equal(before, rig.Host.LogLines.Count);
    }

    [Fact]
    public void SwapCard_exchanges_the_kinds_shown_and_nothing_else()
    {
        using var rig = new BoardRig(5);
        var board = Board(7, 12, (1, 1, 3), (4, 6, 7));
        rig.Map.Initialize(board, rig.Manager, GameStrategy.Normal);
        var t1 = rig.Tile(1, 1);
        var t2 = rig.Tile(4, 6);
        var (p1, p2) = (t1.Transform.Position, t2.Transform.Position);

        rig.Map.SwapCard(new Cell(1, 1), new Cell(4, 6));

        Assert.Equal((7, 3), (BoardRig.KindOf(t1), BoardRig.KindOf(t2)));
        // The tiles stay under their ids and in their places; only the kind and picture they carry
        // change hands.
        Assert.Same(rig.Map.cells[BaseUtil.GetCellId(new Cell(1, 1), 7, 12)], t1);
        Assert.Equal((p1, p2), (t1.Transform.Position, t2.Transform.Position));
        Assert.Same(Twinlink.Screens.ThemeManager.Instance.GetSprite("7"), t1.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(Twinlink.Screens.ThemeManager.Instance.GetSprite("3"), t2.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void SwapCard_before_the_first_board_changes_nothing()
    {
        using var rig = new BoardRig(6);
        var fresh = new GameObject("OtherMap").AddComponent<MapUI>();
        // With no tiles made yet there is nothing to look up, and the call must return without
        // throwing or creating any.
        fresh.SwapCard(new Cell(1, 1), new Cell(2, 2));
        Assert.Empty(fresh.cells);
        Assert.Empty(fresh.Transform.Children);
    }

    [Fact]
    public void The_reshuffle_reaches_the_tiles_through_SwapCard()
    {
        using var rig = new BoardRig(7, DifficultLevel.Hard);
        // A reshuffle that reports success must leave the tiles agreeing with the matrix, without
        // a new call to Initialize from here.
        Assert.True(rig.Manager.ResetMap());
        rig.AssertTilesMatchMatrix("after a reshuffle");
    }

    [Fact]
    public void The_level_label_shows_the_level_without_leading_zeros()
    {
        using var rig = new BoardRig(8);
        Assert.Equal("Lv.1", rig.Map.LevelText!.Text);
        rig.Manager.level = 3;
        rig.Manager.score = 40;
        // An empty board is enough, since the labels are filled from the manager's level and score
        // and not from the tiles.
        rig.Map.Initialize(Board(7, 12), rig.Manager, GameStrategy.Top);
        Assert.Equal(("Lv.3", "40"), (rig.Map.LevelText.Text, rig.Map.ScoreText!.Text));
    }

    /// <summary>
    /// Builds a matrix from the listed tiles and leaves the rest 0, meaning empty. Indices count
    /// the border, so playable cells run from 1 to rows - 2 and 1 to cols - 2. Kinds are not
    /// checked, and a cell listed twice keeps its last kind.
    /// </summary>
    internal static int[,] Board(int rows, int cols, params (int Row, int Col, int Kind)[] tiles)
    {
        var board = new int[rows, cols];
        foreach (var (r, c, k) in tiles)
            board[r, c] = k;
        return board;
    }
}
