/*
 * Checks CoreGame.GetAvailablePair, which returns a dictionary with at most one entry, from the id
 * of the first tile in row-major order that has a partner to the id of that partner. Small boards
 * fix the order, and a random comparison rebuilds the expected entry with the separate path search
 * in Boards.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class CoreGamePairTest
{
    [Fact]
    public void OnlyPairIsReportedFromTheEarlierCell()
    {
        // (3,4)-(3,5) is the only pair; everything else is a distinct kind on a sparse board.
        var matrix = Boards.With(7, 12, (3, 4, 1), (3, 5, 1), (1, 1, 2), (5, 10, 3), (2, 7, 4));
        // With 12 columns, (3,4) is 2 * 12 + 4 = 28 and (3,5) is 29.
        Assert.Equal(new Dictionary<int, int> { [28] = 29 }, CoreGame.GetAvailablePair(matrix));
    }

    [Fact]
    public void FirstTileWithAnyPartnerWins()
    {
        // (1,1) joins (4,1) straight up column 1; the adjacent pair (2,5)-(2,6) comes later in row-major order.
        var matrix = Boards.With(7, 12, (1, 1, 3), (4, 1, 3), (2, 5, 6), (2, 6, 6), (1, 2, 9));
        Assert.Equal(new Dictionary<int, int> { [1] = 37 }, CoreGame.GetAvailablePair(matrix));
    }

    [Theory]
    [InlineData(7, 12)]
    [InlineData(12, 10)]
    public void EmptyBoardHasNoPair(int rows, int cols) => Assert.Empty(CoreGame.GetAvailablePair(new int[rows, cols]));

    [Theory]
    [InlineData(7, 12)]
    [InlineData(12, 10)]
    public void FullBoardWithoutNeighboursOrBorderPairsHasNoPair(int rows, int cols)
    {
        var matrix = Boards.FullWithoutPair(rows, cols);
        Assert.Empty(CoreGame.GetAvailablePair(matrix));
        var cells = Boards.Interior(matrix).ToArray();
        // Confirms with the independent search that the board really has no pair, so the empty
        // result above is not owed to a bad fixture.
        Assert.DoesNotContain(cells, a => cells.Any(b => Boards.Joinable(matrix, a, b)));
    }

    [Theory]
    [InlineData(7, 12, 11)]
    [InlineData(12, 10, 12)]
    public void MatchesTheFirstJoinableTileInRowMajorOrder(int rows, int cols, int seed)
    {
        var random = new Random(seed);
        var withPair = 0;
        const int boards = 300;
        for (var n = 0; n < boards; n++)
        {
            // Random boards nearly always hold a pair; a pairless board with a few holes punched often not.
            var matrix = n % 2 == 0
                ? Boards.Random(random, rows, cols, 0.3 + 0.7 * random.NextDouble(), random.Next(2, 31))
                : Boards.FullWithoutPair(rows, cols);
            if (n % 2 == 1)
            {
                // Punches zero to five holes; the same cell may be hit twice.
                for (var holes = random.Next(6); holes > 0; holes--)
                    matrix[random.Next(1, rows - 1), random.Next(1, cols - 1)] = 0;
            }
            var before = (int[,])matrix.Clone();
            var expected = new Dictionary<int, int>();
            var cells = Boards.Interior(matrix).ToArray();
            foreach (var a in cells)
            {
                // Interior rows start at 1, so -1 can only mean that no partner was found. Joining
                // works both ways, so a partner earlier than a would already have ended the loop;
                // the partner found is always the later cell.
                var partner = cells.FirstOrDefault(b => Boards.Joinable(matrix, a, b), (-1, -1));
                if (partner.Item1 < 0)
                    continue;
                expected.Add(Id(a, cols), Id(partner, cols));
                break;
            }
            Assert.Equal(expected, CoreGame.GetAvailablePair(matrix));
            Assert.Equal(before, matrix);
            withPair += expected.Count;
        }
        // Only 150 boards are random, so more than 170 with a pair means some punched boards had
        // one too, and fewer than 280 leaves over 20 boards without any.
        Assert.True(withPair > boards / 2 + 20 && withPair < boards - 20, $"{withPair} of {boards} boards had a pair");
    }

    private static int Id((int Row, int Col) p, int cols) => BaseUtil.GetCellId(new Cell(p.Row, p.Col), 0, cols);
}
