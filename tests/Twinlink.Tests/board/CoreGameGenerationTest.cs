/*
 * Checks how CoreGame.CreateMatrix deals a board: an empty border, and an interior filled with
 * pairs of kinds 1 to 30, at most eight tiles of a kind. Seeded sources test these rules over many
 * boards, while scripted sources fix each draw so that the exact layout and the requested ranges
 * can be compared.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class CoreGameGenerationTest
{
    [Theory]
    [InlineData(7, 12, 50)]
    [InlineData(12, 10, 80)]
    public void FillsTheInteriorWithEvenCountsOfKindsOneToThirty(int rows, int cols, int tiles)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var matrix = CoreGame.CreateMatrix(rows, cols, new SeededRandom(seed));
            Assert.Equal((rows, cols), (matrix.GetLength(0), matrix.GetLength(1)));
            Assert.All(Boards.Border(matrix), p => Assert.Equal(0, matrix[p.Row, p.Col]));
            Assert.All(Boards.Interior(matrix), p => Assert.InRange(matrix[p.Row, p.Col], 1, 30));
            var counts = Boards.KindCounts(matrix);
            Assert.Equal(tiles, counts.Values.Sum());
            Assert.All(counts.Values, n => Assert.True(n % 2 == 0 && n <= 8, $"a kind occurs {n} times"));
        }
    }

    [Fact]
    public void OddInteriorLeavesOneCellEmpty()
    {
        var matrix = CoreGame.CreateMatrix(5, 5, new SeededRandom(3));
        // The interior is 3 x 3, so four pairs fill eight of its nine cells.
        Assert.Equal(8, Boards.KindCounts(matrix).Values.Sum());
        Assert.Single(Boards.Interior(matrix), p => matrix[p.Row, p.Col] == 0);
    }

    [Fact]
    public void SameSeedGivesTheSameBoard()
    {
        var a = CoreGame.CreateMatrix(12, 10, new SeededRandom(1234));
        Assert.Equal(a, CoreGame.CreateMatrix(12, 10, new SeededRandom(1234)));
        Assert.NotEqual(a, CoreGame.CreateMatrix(12, 10, new SeededRandom(1235)));
    }

    [Fact]
    public void FullKindIsDrawnAgainAndCellsComeFromTheFreeList()
    {
        // Kind 5 reaches its cap of 8 after four pairs, so the fifth 5 is drawn again; every cell draw takes
        // the first free cell, so the kinds land in row-major order.
        var random = new ScriptedRandom([5, 5, 5, 5, 5, 7, 9, 9, 9, 9, 9, 2, .. Enumerable.Repeat(3, 20)]);
        // The script yields four pairs of 5, one of 7, four of 9 and one of 2, which is ten pairs
        // for the 2 x 10 interior.
        var matrix = CoreGame.CreateMatrix(4, 12, random);
        int[] expected = [5, 5, 5, 5, 5, 5, 5, 5, 7, 7, 9, 9, 9, 9, 9, 9, 9, 9, 2, 2];
        Assert.Equal(expected, Boards.Interior(matrix).Select(p => matrix[p.Row, p.Col]));
        // The upper bound is exclusive, so 31 allows kind 30. Cell draws ask for 20 down to 1, one
        // fewer after each tile placed.
        Assert.All(random.Draws.Where(d => d.Min == 1), d => Assert.Equal(31, d.Max));
        Assert.Equal(Enumerable.Range(1, 20).Reverse(), random.Draws.Where(d => d.Min == 0).Select(d => d.Max));
    }

    [Fact]
    public void CellDrawIndexesTheShrinkingFreeList()
    {
        // Always taking the last free cell fills the interior from the top right corner backwards.
        var random = new ScriptedRandom([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], highest: true);
        var matrix = CoreGame.CreateMatrix(4, 12, random);
        // Kind 1 is drawn first and takes (2,10) and (2,9), so it comes last in row-major order.
        int[] expected = [10, 10, 9, 9, 8, 8, 7, 7, 6, 6, 5, 5, 4, 4, 3, 3, 2, 2, 1, 1];
        Assert.Equal(expected, Boards.Interior(matrix).Select(p => matrix[p.Row, p.Col]));
    }

    /// <summary>
    /// One row or one column has no interior. An 18 x 18 board has 256 interior cells, more than
    /// the 30 * 8 = 240 tiles the cap allows.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(10, 1)]
    [InlineData(18, 18)]
    public void RefusesBoardsItCannotBuild(int rows, int cols) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CoreGame.CreateMatrix(rows, cols, new SeededRandom(1)));
}

[Collection("Singletons")]
public class CoreGameGenerationSharedRandomTest
{
    [Fact]
    public void DrawsFromTheGameRandomSource()
    {
        // With the shared source replaced, the overload without a random argument must deal the
        // same board as one given seed 99 directly.
        using var scope = new GameRandomScope(new SeededRandom(99));
        Assert.Equal(CoreGame.CreateMatrix(7, 12, new SeededRandom(99)), CoreGame.CreateMatrix(7, 12));
    }
}
