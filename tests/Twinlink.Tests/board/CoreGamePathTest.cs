/*
 * Checks the path search of CoreGame: GetWayBetweenTwoCell, which joins two tiles of one kind by
 * at most three straight segments through empty cells, and the line and rectangle checks for
 * single shapes. Listed cases fix the exact corner points. Random boards are then compared with
 * the independent search in Boards, and each path found is walked cell by cell by AssertLegal.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class CoreGamePathTest
{
    /// <summary>
    /// Turns cells into tuples, which compare by value.
    /// </summary>
    private static (int, int)[] Points(List<Cell> path) => path.Select(c => (c.row, c.col)).ToArray();

    /// <summary>
    /// Each case holds a name, tiles as (row, col, kind), the two ends and the expected points,
    /// where an empty list means no path. A straight path has two points and any other has four, so
    /// a path with one turn repeats an end: (2,2), (2,2), (4,2), (4,5) turns at column 2, and its
    /// first segment has no length.
    /// </summary>
    public static TheoryData<string, (int, int, int)[], (int, int), (int, int), (int, int)[]> WorkedCases => new()
    {
        { "same cell twice", [(3, 3, 1)], (3, 3), (3, 3), [] },
        { "both empty", [], (2, 2), (2, 3), [] },
        { "one empty", [(2, 2, 1)], (2, 2), (2, 3), [] },
        { "different kinds side by side", [(2, 2, 1), (2, 3, 2)], (2, 2), (2, 3), [] },
        { "neighbours on a row", [(2, 2, 1), (2, 3, 1)], (2, 2), (2, 3), [(2, 2), (2, 3)] },
        { "open row", [(2, 2, 1), (2, 9, 1), (1, 5, 3), (3, 5, 3)], (2, 9), (2, 2), [(2, 9), (2, 2)] },
        { "open column", [(1, 4, 1), (5, 4, 1)], (1, 4), (5, 4), [(1, 4), (5, 4)] },
        { "one turn at the first column", [(2, 2, 1), (4, 5, 1)], (2, 2), (4, 5), [(2, 2), (2, 2), (4, 2), (4, 5)] },
        { "one turn, other end first", [(2, 2, 1), (4, 5, 1)], (4, 5), (2, 2), [(4, 5), (4, 2), (2, 2), (2, 2)] },
        {
            "row 1 pair through the bottom border",
            [(1, 2, 1), (1, 5, 1), (1, 3, 2), (2, 2, 3), (2, 5, 4)], (1, 2), (1, 5), [(1, 2), (0, 2), (0, 5), (1, 5)]
        },
        {
            "blocked column pair goes round on the right",
            [(2, 4, 1), (5, 4, 1), (3, 4, 2)], (2, 4), (5, 4), [(2, 4), (2, 5), (5, 5), (5, 4)]
        },
        {
            "walled in",
            [(2, 2, 1), (4, 6, 1), (2, 3, 2), (1, 2, 2), (3, 2, 2), (2, 1, 2), (4, 5, 2), (4, 7, 2), (3, 6, 2), (5, 6, 2)],
            (2, 2), (4, 6), []
        },
        {
            // A can only leave to the right and B can only be entered from the left; the three columns
            // between them are closed on row 3, so every route needs a third turn.
            "three turns needed",
            [(2, 2, 1), (4, 6, 1), (1, 2, 2), (3, 2, 2), (2, 1, 2), (4, 7, 2), (3, 6, 2), (5, 6, 2), (3, 3, 2), (3, 4, 2), (3, 5, 2)],
            (2, 2), (4, 6), []
        },
    };

    [Theory]
    [MemberData(nameof(WorkedCases))]
    public void FindsTheListedPath(string name, (int, int, int)[] tiles, (int, int) a, (int, int) b, (int, int)[] expected)
    {
        var matrix = Boards.With(7, 12, tiles);
        var path = CoreGame.GetWayBetweenTwoCell(matrix, new Cell(a.Item1, a.Item2), new Cell(b.Item1, b.Item2));
        Assert.True(expected.SequenceEqual(Points(path)), $"{name}: got {string.Join(" ", path)}");
        // Holds the hand-written expectation itself against the independent search.
        Assert.Equal(expected.Length > 0, Boards.Joinable(matrix, a, b));
    }

    [Fact]
    public void EndsOfThePathAreTheCellsPassedIn()
    {
        var matrix = Boards.With(7, 12, (2, 2, 1), (4, 5, 1));
        var a = new Cell(2, 2);
        var b = new Cell(4, 5);
        var path = CoreGame.GetWayBetweenTwoCell(matrix, a, b);
        // Compares references, which the point comparisons cannot do: the path must hold the
        // caller's own Cell objects at its ends.
        Assert.Same(a, path[0]);
        Assert.Same(b, path[^1]);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(5, 5)]
    public void NeighbouringOrEqualLinesNeedNoEmptyCell(int from, int to)
    {
        var full = new int[7, 12];
        foreach (var (r, c) in Boards.Interior(full))
            full[r, c] = 1;
        Assert.True(CoreGame.CheckLineX(full, from, to, 2));
        Assert.True(CoreGame.CheckLineY(full, from, to, 2));
    }

    [Fact]
    public void StraightChecksSeeOnlyTheCellsBetween()
    {
        var matrix = Boards.With(7, 12, (2, 2, 1), (2, 6, 1), (1, 3, 1), (5, 3, 1));
        // CheckLineX takes two columns and a row, CheckLineY two rows and a column. The ends hold
        // tiles here and must not count as obstacles.
        Assert.True(CoreGame.CheckLineX(matrix, 2, 6, 2));
        Assert.True(CoreGame.CheckLineY(matrix, 1, 5, 3));
        matrix[2, 5] = 4;
        matrix[4, 3] = 4;
        // The ends are now given in reverse order, and the new tiles at (2,5) and (4,3) must still
        // be seen.
        Assert.False(CoreGame.CheckLineX(matrix, 6, 2, 2));
        Assert.False(CoreGame.CheckLineY(matrix, 5, 1, 3));
    }

    [Fact]
    public void RectScanStopsAtATileOnTheFirstCellsRow()
    {
        // Columns 2 and 3 are blocked between the rows, and (2,4) blocks L's row before column 5 could be used.
        var matrix = Boards.With(7, 12, (2, 2, 1), (4, 6, 1), (3, 2, 5), (3, 3, 5), (2, 4, 5));
        Assert.Equal(-1, CoreGame.CheckRectX(matrix, new Cell(2, 2), new Cell(4, 6)));
        matrix[2, 4] = 0;
        // With (2,4) empty, column 4 is the first that works: row 2 is free up to it, (3,4) is
        // empty, and row 4 is free on to (4,6). Swapping the arguments must not matter.
        Assert.Equal(4, CoreGame.CheckRectX(matrix, new Cell(4, 6), new Cell(2, 2)));
    }

    [Fact]
    public void OutwardChecksRejectTwoCellsOfOneRowOrColumn()
    {
        var matrix = Boards.With(7, 12, (2, 3, 1), (2, 7, 1), (1, 9, 1), (5, 9, 1));
        foreach (var type in new[] { 1, -1 })
        {
            Assert.Equal(-1, CoreGame.CheckMoreLineX(matrix, new Cell(2, 3), new Cell(2, 7), type));
            Assert.Equal(-1, CoreGame.CheckMoreLineY(matrix, new Cell(1, 9), new Cell(5, 9), type));
        }
        // The result is the line outside the two cells where the path runs, and type gives the
        // direction: row 3 lies one above row 2, and column 8 one to the left of column 9.
        Assert.Equal(3, CoreGame.CheckMoreLineY(matrix, new Cell(2, 3), new Cell(2, 7), 1));
        Assert.Equal(8, CoreGame.CheckMoreLineX(matrix, new Cell(5, 9), new Cell(1, 9), -1));
    }

    [Theory]
    [InlineData(7, 12, 1)]
    [InlineData(12, 10, 2)]
    public void AgreesWithAnIndependentSearchOnRandomBoards(int rows, int cols, int seed)
    {
        var random = new Random(seed);
        var pairsFound = 0;
        var pairsRejected = 0;
        for (var board = 0; board < 150; board++)
        {
            // Density runs from 0.2 to 1 and kinds from one to at most four, so same-kind tiles
            // are common and both open and crowded boards occur.
            var matrix = Boards.Random(random, rows, cols, 0.2 + 0.8 * random.NextDouble(), random.Next(1, 5));
            var tiles = Boards.Occupied(matrix).ToArray();
            foreach (var a in tiles)
            {
                foreach (var b in tiles)
                {
                    // Keeps every same-kind pair, a tile with itself included, but only about one
                    // in eight of the others, which must be rejected anyway.
                    if (matrix[a.Item1, a.Item2] != matrix[b.Item1, b.Item2] && random.Next(8) != 0)
                        continue;
                    var cell1 = new Cell(a.Item1, a.Item2);
                    var cell2 = new Cell(b.Item1, b.Item2);
                    var path = CoreGame.GetWayBetweenTwoCell(matrix, cell1, cell2);
                    var joinable = Boards.Joinable(matrix, a, b);
                    Assert.True(joinable == (path.Count > 0),
                        $"{cell1}-{cell2} joinable={joinable} path={string.Join(" ", path)}\n{Dump(matrix)}");
                    if (path.Count == 0)
                    {
                        pairsRejected++;
                        continue;
                    }
                    pairsFound++;
                    AssertLegal(matrix, cell1, cell2, path);
                    var back = CoreGame.GetWayBetweenTwoCell(matrix, cell2, cell1);
                    // Asking from the other end must give the same route backwards, not merely
                    // another legal one.
                    Assert.Equal(Points(path).Reverse(), Points(back));
                }
            }
        }
        // Both outcomes must have been exercised in quantity for the comparison to mean anything.
        Assert.True(pairsFound > 1000 && pairsRejected > 1000, $"found {pairsFound}, rejected {pairsRejected}");
    }

    [Fact]
    public void ReadsTheMatrixOnly()
    {
        var matrix = Boards.Random(new Random(7), 12, 10, 0.6, 3);
        var before = (int[,])matrix.Clone();
        foreach (var a in Boards.Occupied(matrix))
        {
            foreach (var b in Boards.Occupied(matrix))
                CoreGame.GetWayBetweenTwoCell(matrix, new Cell(a.Item1, a.Item2), new Cell(b.Item1, b.Item2));
        }
        Assert.Equal(before, matrix);
    }

    /// <summary>
    /// A legal path: 2 entries (straight) or 4 in the column or row shape, from cell1 to cell2 as passed, with
    /// axis-aligned segments whose every cell between the two ends is empty.
    /// </summary>
    private static void AssertLegal(int[,] matrix, Cell cell1, Cell cell2, List<Cell> path)
    {
        Assert.Same(cell1, path[0]);
        Assert.Same(cell2, path[^1]);
        if (path.Count == 2)
        {
            Assert.True(cell1.row == cell2.row || cell1.col == cell2.col);
        }
        else
        {
            Assert.Equal(4, path.Count);
            // In the column shape the path leaves along cell1's row, runs down a shared column and
            // arrives along cell2's row; the row shape swaps the axes. A repeated end fits too, as
            // the shared column may be the end's own.
            var columnShape = path[1].row == cell1.row && path[2].row == cell2.row && path[1].col == path[2].col;
            var rowShape = path[1].col == cell1.col && path[2].col == cell2.col && path[1].row == path[2].row;
            Assert.True(columnShape || rowShape, string.Join(" ", path));
        }

        var visited = new List<(int, int)> { (cell1.row, cell1.col) };
        for (var s = 1; s < path.Count; s++)
        {
            var (r, c) = (path[s - 1].row, path[s - 1].col);
            var (tr, tc) = (path[s].row, path[s].col);
            // The walk below relies on this: with one axis equal, one of the two signs is zero and
            // each step moves to a neighbouring cell. A segment without length adds nothing.
            Assert.True(r == tr || c == tc, "segment not axis-aligned");
            while ((r, c) != (tr, tc))
            {
                r += Math.Sign(tr - r);
                c += Math.Sign(tc - c);
                visited.Add((r, c));
            }
        }
        Assert.Equal((cell2.row, cell2.col), visited[^1]);
        // Leaves out the two end tiles, which are not empty. For neighbours nothing remains to
        // check. Border cells are allowed, so the range covers the whole matrix.
        foreach (var (r, c) in visited.Skip(1).SkipLast(1))
        {
            Assert.InRange(r, 0, matrix.GetLength(0) - 1);
            Assert.InRange(c, 0, matrix.GetLength(1) - 1);
            Assert.True(matrix[r, c] == 0, $"path crosses the tile at ({r},{c})");
        }
    }

    private static string Dump(int[,] matrix)
    {
        var lines = new List<string>();
        // Prints the highest row first, so row 0 is at the bottom, as the case names have it.
        for (var r = matrix.GetLength(0) - 1; r >= 0; r--)
            lines.Add(string.Join(" ", Enumerable.Range(0, matrix.GetLength(1)).Select(c => matrix[r, c])));
        return string.Join("\n", lines);
    }
}
