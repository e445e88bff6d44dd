/*
 * Checks how each strategy removes a pair and closes the gaps, against a second model of the same
 * rules. Layouts describes each strategy as data, and Expected turns that into a result board by
 * rebuilding the touched lines as lists. The broad tests compare DoPair with Expected over chosen
 * positions and random boards, while WorkedExamples uses results written by hand, so an error in
 * the model would not go unnoticed there. DoPair changes the matrix in place, so the expected
 * board has to be computed before the call.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class StrategyTest
{
    /// <summary>
    /// Directions name the end that tiles move towards: Low packs them against index 1, High
    /// against the last interior index.
    /// </summary>
    private const int Low = -1;
    private const int High = 1;

    // The collapse table written out independently of the strategies: line, split at the middle, direction of
    // the whole line or lower part, direction of the upper part. Normal has no line.
    private static readonly Dictionary<GameStrategy, (bool Column, bool Split, int Lower, int Upper)?> Layouts = new()
    {
        [GameStrategy.Normal] = null,
        [GameStrategy.Bottom] = (true, false, Low, Low),
        [GameStrategy.Top] = (true, false, High, High),
        [GameStrategy.Left] = (false, false, Low, Low),
        [GameStrategy.Right] = (false, false, High, High),
        [GameStrategy.LeftAndRight] = (false, true, Low, High),
        [GameStrategy.TopAndBottom] = (true, true, Low, High),
        [GameStrategy.XCenter] = (false, true, High, Low),
        [GameStrategy.YCenter] = (true, true, High, Low),
    };

    /// <summary>
    /// Crosses each enum value with each board size. A strategy added to the enum also needs an
    /// entry in Layouts, or the lookup there throws.
    /// </summary>
    public static TheoryData<GameStrategy, int, int> EveryStrategyAndSize()
    {
        var data = new TheoryData<GameStrategy, int, int>();
        foreach (var strategy in Enum.GetValues<GameStrategy>())
        {
            foreach (var (rows, cols) in Boards.Sizes)
                data.Add(strategy, rows, cols);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStrategyAndSize))]
    public void ClosesGapsAtPartEndsAndMiddles(GameStrategy strategy, int rows, int cols)
    {
        // Pairs on one line at the interesting positions (first, middle, just past the middle, last), in both
        // orders, plus pairs on different lines; on a full board and on one with holes.
        var rowMarks = Marks(rows);
        // For 12 columns the marks are 1, 5, 6 and 10; for 7 rows they are 1, 2, 3 and 5.
        var colMarks = Marks(cols);
        var pairs = new List<(Cell, Cell)>();
        foreach (var p in rowMarks)
        {
            // Filtering only equal positions keeps both (p, q) and (q, p), so four marks give
            // twelve ordered pairs.
            foreach (var q in rowMarks.Where(q => q != p))
                pairs.Add((new Cell(p, 3), new Cell(q, 3)));
        }
        foreach (var p in colMarks)
        {
            foreach (var q in colMarks.Where(q => q != p))
                pairs.Add((new Cell(2, p), new Cell(2, q)));
        }
        pairs.Add((new Cell(1, 1), new Cell(rows - 2, cols - 2)));
        // This pair shares column 2 and the next one shares row 3, so each is one line or two
        // depending on whether the strategy works on columns or rows.
        pairs.Add((new Cell(rows - 2, 2), new Cell(2, 2)));
        pairs.Add((new Cell(3, 1), new Cell(3, cols - 2)));

        foreach (var holes in new[] { false, true })
        {
            foreach (var (a, b) in pairs)
            {
                // The seed comes from the pair, so a failing pattern of holes comes back on the
                // next run. Passing both cells keeps them filled.
                var matrix = Numbered(rows, cols, holes ? new Random(a.row * 31 + b.col) : null, a, b);
                var expected = Expected(strategy, matrix, a, b);
                StrategyFactory.CreateInstance(strategy)!.DoPair(matrix, a, b);
                Assert.True(Same(expected, matrix), $"{strategy} {a} {b} holes={holes}");
            }
        }
    }

    /// <summary>
    /// Each row gives the board size, the two removed cells, whether the inspected line is a
    /// column, its index, and its contents afterwards from position 1 up. In the first case column
    /// 3 holds 1 to 5, loses 4 and 2, and packs low into 1, 3, 5, 0, 0. With the two centre columns
    /// removed under XCenter, 1 to 4 becomes 0, 1, 2, 3 and 5 to 8 becomes 6, 7, 8, 0.
    /// </summary>
    public static TheoryData<string, GameStrategy, int, int, Cell, Cell, bool, int, int[]> WorkedCases => new()
    {
        { "bottom, top cell first", GameStrategy.Bottom, 7, 12, new Cell(4, 3), new Cell(2, 3), true, 3, [1, 3, 5, 0, 0] },
        { "bottom, bottom cell first", GameStrategy.Bottom, 7, 12, new Cell(2, 3), new Cell(4, 3), true, 3, [1, 3, 5, 0, 0] },
        { "bottom, top interior row", GameStrategy.Bottom, 7, 12, new Cell(5, 3), new Cell(2, 6), true, 3, [1, 2, 3, 4, 0] },
        { "left, columns 2 and 7", GameStrategy.Left, 7, 12, new Cell(4, 2), new Cell(4, 7), false, 4, [1, 3, 4, 5, 6, 8, 9, 10, 0, 0] },
        { "right, column 1", GameStrategy.Right, 7, 12, new Cell(4, 1), new Cell(2, 6), false, 4, [0, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "left and right, 2 then 5", GameStrategy.LeftAndRight, 7, 12, new Cell(3, 2), new Cell(3, 5), false, 3, [1, 3, 4, 0, 0, 6, 7, 8, 9, 10] },
        { "left and right, 5 then 2", GameStrategy.LeftAndRight, 7, 12, new Cell(3, 5), new Cell(3, 2), false, 3, [1, 3, 4, 0, 0, 6, 7, 8, 9, 10] },
        { "left and right, column 8", GameStrategy.LeftAndRight, 7, 12, new Cell(3, 8), new Cell(5, 1), false, 3, [1, 2, 3, 4, 5, 0, 6, 7, 9, 10] },
        { "x centre, column 3", GameStrategy.XCenter, 7, 12, new Cell(3, 3), new Cell(5, 1), false, 3, [0, 1, 2, 4, 5, 6, 7, 8, 9, 10] },
        { "x centre, column 8", GameStrategy.XCenter, 7, 12, new Cell(3, 8), new Cell(5, 1), false, 3, [1, 2, 3, 4, 5, 6, 7, 9, 10, 0] },
        { "x centre, the two centre columns", GameStrategy.XCenter, 12, 10, new Cell(6, 4), new Cell(6, 5), false, 6, [0, 1, 2, 3, 6, 7, 8, 0] },
        { "top and bottom, end of lower part", GameStrategy.TopAndBottom, 7, 12, new Cell(2, 4), new Cell(3, 8), true, 4, [1, 0, 3, 4, 5] },
        { "top and bottom, start of upper part", GameStrategy.TopAndBottom, 7, 12, new Cell(3, 4), new Cell(2, 8), true, 4, [1, 2, 0, 4, 5] },
        { "y centre, both in upper part", GameStrategy.YCenter, 12, 10, new Cell(7, 2), new Cell(9, 2), true, 2, [1, 2, 3, 4, 5, 6, 8, 10, 0, 0] },
        { "y centre, both in lower part", GameStrategy.YCenter, 12, 10, new Cell(4, 2), new Cell(2, 2), true, 2, [0, 0, 1, 3, 5, 6, 7, 8, 9, 10] },
        { "top, pair on two columns", GameStrategy.Top, 12, 10, new Cell(10, 5), new Cell(3, 6), true, 6, [0, 1, 2, 4, 5, 6, 7, 8, 9, 10] },
    };

    [Theory]
    [MemberData(nameof(WorkedCases))]
    public void WorkedExamples(string name, GameStrategy strategy, int rows, int cols, Cell a, Cell b, bool column, int line, int[] expected)
    {
        // Every cell holds a distinct tile; the line under test holds 1, 2, 3 ... from its low end.
        var matrix = Numbered(rows, cols, null, a, b);
        // Two less than the dimension, since the border cells at both ends are not part of the
        // line.
        var length = column ? rows - 2 : cols - 2;
        // The other cells hold 100 * row + column, at least 101, so a tile that strayed in from
        // another line would show up.
        for (var p = 1; p <= length; p++)
            Put(matrix, column, line, p, p);

        StrategyFactory.CreateInstance(strategy)!.DoPair(matrix, a, b);

        var actual = Enumerable.Range(1, length).Select(p => Get(matrix, column, line, p)).ToArray();
        Assert.True(expected.SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
    }

    [Theory]
    [InlineData(7, 12)]
    [InlineData(12, 10)]
    public void NormalEmptiesOnlyThePair(int rows, int cols)
    {
        // The cells passed here have no effect, because they only matter when holes are made.
        var matrix = Numbered(rows, cols, null, new Cell(1, 1), new Cell(1, 1));
        var expected = (int[,])matrix.Clone();
        expected[2, 3] = expected[4, 3] = 0;
        new NormalStrategy().DoPair(matrix, new Cell(2, 3), new Cell(4, 3));
        Assert.Equal(expected, matrix);
    }

    [Theory]
    [MemberData(nameof(EveryStrategyAndSize))]
    public void KeepsEveryOtherTileAndTouchesOnlyItsLines(GameStrategy strategy, int rows, int cols)
    {
        // Seeding from the strategy and row count makes each case repeat the same boards.
        var random = new Random((int)strategy * 100 + rows);
        var layout = Layouts[strategy];
        for (var n = 0; n < 400; n++)
        {
            var matrix = Boards.Random(random, rows, cols, 0.4 + 0.6 * random.NextDouble(), 6);
            var tiles = Boards.Occupied(matrix).ToArray();
            if (tiles.Length < 2)
                continue;
            var i = random.Next(tiles.Length);
            // The offset from i runs from 1 to Length - 1, so j wraps round but never equals i.
            // With 5 tiles and i = 3, j is 4, 0, 1 or 2. The two tiles may differ in kind, since
            // only their positions matter to this test.
            var j = (i + 1 + random.Next(tiles.Length - 1)) % tiles.Length;
            var a = new Cell(tiles[i].Item1, tiles[i].Item2);
            var b = new Cell(tiles[j].Item1, tiles[j].Item2);
            var before = (int[,])matrix.Clone();
            var counts = Boards.KindCounts(matrix);
            // Taken off before the move, while the matrix still holds both tiles. Kinds that drop
            // to zero are filtered out before the comparison below.
            counts[matrix[a.row, a.col]]--;
            counts[matrix[b.row, b.col]]--;
            var expected = Expected(strategy, matrix, a, b);

            StrategyFactory.CreateInstance(strategy)!.DoPair(matrix, a, b);

            Assert.True(Same(expected, matrix), $"{strategy} {a} {b}");
            Assert.Equal(counts.Where(kv => kv.Value > 0).ToDictionary(), Boards.KindCounts(matrix));
            Assert.All(Boards.Border(matrix), p => Assert.Equal(0, matrix[p.Row, p.Col]));
            foreach (var (r, c) in Boards.Interior(matrix).Where(p => matrix[p.Row, p.Col] != before[p.Row, p.Col]))
            {
                // Without a layout only the pair's own cells may change; otherwise changes must
                // lie in the columns or rows of the pair, depending on the layout.
                var allowed = layout switch
                {
                    null => (r, c) == (a.row, a.col) || (r, c) == (b.row, b.col),
                    { Column: true } => c == a.col || c == b.col,
                    _ => r == a.row || r == b.row,
                };
                Assert.True(allowed, $"{strategy} {a} {b} changed ({r},{c})");
            }
        }
    }

    [Fact]
    public void FactoryBuildsTheTableAndNothingElse()
    {
        // The order must follow the enum's numeric values, because value v is looked up at index v
        // - 1.
        Type[] classes =
        [
            typeof(NormalStrategy), typeof(BottomStrategy), typeof(TopStrategy), typeof(LeftStrategy), typeof(RightStrategy),
            typeof(LeftAndRightStrategy), typeof(TopAndBottomStrategy), typeof(XCenterStrategy), typeof(YCenterStrategy),
        ];
        for (var value = 1; value <= 9; value++)
        {
            var strategy = StrategyFactory.CreateInstance(value);
            Assert.IsType(classes[value - 1], strategy);
            // Each call must build a new object instead of handing out a shared one.
            Assert.NotSame(strategy, StrategyFactory.CreateInstance(value));
            Assert.IsType(classes[value - 1], StrategyFactory.CreateInstance((GameStrategy)value));
        }
        // Values outside 1 to 9 give null and not an exception.
        foreach (var value in new[] { 0, -1, 10, 99 })
            Assert.Null(StrategyFactory.CreateInstance(value));
    }

    // The same removal described as lists: each touched part, read from its direction end, loses the removed
    // positions and is padded with empty cells at the far end.
    private static int[,] Expected(GameStrategy strategy, int[,] matrix, Cell a, Cell b)
    {
        // Works on a clone, so the caller's matrix is still untouched when it goes to DoPair.
        var result = (int[,])matrix.Clone();
        result[a.row, a.col] = result[b.row, b.col] = 0;
        if (Layouts[strategy] is not { } layout)
            return result;

        var length = layout.Column ? matrix.GetLength(0) : matrix.GetLength(1);
        var last = length - 2;
        // Integer division gives the shorter half to the lower part when the line is odd: length 7
        // has interior 1 to 5, middle 2, and parts 1 to 2 and 3 to 5. Length 12 splits evenly into
        // 1 to 5 and 6 to 10.
        var middle = (length - 2) / 2;
        (int Line, int Lo, int Hi, int Dir, int Position) Part(Cell cell)
        {
            // Turns a cell into a line and a position along it, so the rest of the method need not
            // distinguish columns from rows.
            var (line, p) = layout.Column ? (cell.col, cell.row) : (cell.row, cell.col);
            if (!layout.Split)
                return (line, 1, last, layout.Lower, p);
            return p <= middle ? (line, 1, middle, layout.Lower, p) : (line, middle + 1, last, layout.Upper, p);
        }

        var gaps = new[] { Part(a), Part(b) };
        // Two removals in the same part must be handled together, because closing the first gap
        // would shift the second position. Removals in different parts or lines form separate
        // groups.
        foreach (var group in gaps.GroupBy(g => (g.Line, g.Lo, g.Hi, g.Dir)))
        {
            var (line, lo, hi, dir) = group.Key;
            var removed = group.Select(g => g.Position).ToHashSet();
            // Lists positions starting at the end tiles pack against. For XCenter on 12 columns
            // with column 3 removed, the order is 5, 4, 3, 2, 1 and the kept tiles are 5, 4, 2, 1;
            // writing them back in that order leaves 0, 1, 2, 4, 5.
            var order = dir == Low ? Enumerable.Range(lo, hi - lo + 1) : Enumerable.Range(lo, hi - lo + 1).Reverse();
            var positions = order.ToArray();
            // ToList reads the tiles before the loop below writes; a lazy query would pick up
            // cells already overwritten.
            var kept = positions.Where(p => !removed.Contains(p)).Select(p => Get(result, layout.Column, line, p)).ToList();
            for (var k = 0; k < positions.Length; k++)
                Put(result, layout.Column, line, positions[k], k < kept.Count ? kept[k] : 0);
        }
        return result;
    }

    /// <summary>
    /// The first, middle, just past middle and last interior positions, using the same split as
    /// Expected, so both sides of the boundary are covered.
    /// </summary>
    private static int[] Marks(int length)
    {
        var middle = (length - 2) / 2;
        return [1, middle, middle + 1, length - 2];
    }

    // A full board of distinct values, or with about one cell in five empty (never the two cells of the pair).
    private static int[,] Numbered(int rows, int cols, Random? holes, Cell a, Cell b)
    {
        var matrix = new int[rows, cols];
        foreach (var (r, c) in Boards.Interior(matrix))
        {
            var keep = holes is null || holes.Next(5) != 0 || (r, c) == (a.row, a.col) || (r, c) == (b.row, b.col);
            // Row and column stay readable in the value, as 403 is row 4, column 3, and values are
            // distinct while columns stay below 100.
            matrix[r, c] = keep ? 100 * r + c : 0;
        }
        return matrix;
    }

    /// <summary>
    /// The line is a column index or a row index, and p is the position along it.
    /// </summary>
    private static int Get(int[,] m, bool column, int line, int p) => column ? m[p, line] : m[line, p];

    private static void Put(int[,] m, bool column, int line, int p, int value)
    {
        if (column)
            m[p, line] = value;
        else
            m[line, p] = value;
    }

    /// <summary>
    /// Compares the values in row order and ignores dimensions, which match here because the
    /// expected board is cloned from the matrix.
    /// </summary>
    private static bool Same(int[,] x, int[,] y) => x.Cast<int>().SequenceEqual(y.Cast<int>());
}
