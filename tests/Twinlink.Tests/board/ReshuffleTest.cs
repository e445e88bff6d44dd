/*
 * Exercises the reshuffle at two levels: whole runs through Reshuffle.Run, and a single pass
 * through Reshuffle.RunPass with a scripted source that fixes each coin. Both change the matrix
 * they are given, so the tests clone the starting board first and compare against it afterwards.
 * Runs are checked for their outcome, pass count, log lines and reported pair, and for moving
 * kinds without changing which cells are filled. A separate class covers the default random
 * source, because that test replaces shared static state.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class ReshuffleTest
{
    /// <summary>
    /// In the last board kinds 2 to 5 occur once each, so only the two kind 1 tiles could ever
    /// pair; their interior neighbours are filled.
    /// </summary>
    public static TheoryData<string, int[,]> BoardsWithoutPair => new()
    {
        { "full hard board", Boards.FullWithoutPair(12, 10) },
        { "full normal board", Boards.FullWithoutPair(7, 12) },
        { "hard board with holes", Punched(Boards.FullWithoutPair(12, 10), 17) },
        { "two tiles of a kind walled apart", Boards.With(7, 12, (1, 1, 1), (5, 10, 1), (1, 2, 2), (2, 1, 3), (4, 10, 4), (5, 9, 5)) },
    };

    [Theory]
    [MemberData(nameof(BoardsWithoutPair))]
    public void MovesOnlyKindsAndEndsWithAPair(string name, int[,] start)
    {
        // Guards the premise: with no pair at the start, a pair found later must come from the
        // reshuffle.
        Assert.Empty(CoreGame.GetAvailablePair(start));
        for (var seed = 0; seed < 20; seed++)
        {
            var matrix = (int[,])start.Clone();
            var swaps = new List<(Cell, Cell)>();
            var logs = new List<string>();
            var result = Reshuffle.Run(matrix, (a, b) => swaps.Add((a, b)), logs.Add, new SeededRandom(seed));

            Assert.True(result.Succeeded, name);
            Assert.Equal(ReshuffleOutcome.PairFound, result.Outcome);
            Assert.Single(result.Pair);
            // Searching the final board again shows that the reported pair belongs to it and not
            // to the state before some later exchange.
            Assert.Equal(CoreGame.GetAvailablePair(matrix), result.Pair);
            Assert.Equal(Enumerable.Repeat("Reset map", result.Passes), logs);
            Assert.Equal(Boards.Occupied(start), Boards.Occupied(matrix));
            Assert.Equal(Boards.KindCounts(start), Boards.KindCounts(matrix));

            // The reported exchanges, replayed in order, turn the old board into the new one.
            var replay = (int[,])start.Clone();
            // Order matters here, because one cell can take part in several exchanges.
            foreach (var (a, b) in swaps)
                Reshuffle.Exchange(replay, a, b);
            Assert.Equal(matrix, replay);
        }
    }

    [Fact]
    public void ReshufflesABoardThatAlreadyHasAPair()
    {
        var matrix = CoreGame.CreateMatrix(12, 10, new SeededRandom(5));
        var before = (int[,])matrix.Clone();
        // Both callbacks are null, so this also covers a run without listeners. At least one pass
        // must happen, whatever pairs the board held before.
        var result = Reshuffle.Run(matrix, null, null, new SeededRandom(5));
        Assert.Equal(ReshuffleOutcome.PairFound, result.Outcome);
        Assert.True(result.Passes >= 1);
        Assert.NotEqual(before, matrix);
    }

    [Fact]
    public void PassOffersEachTileToTheFirstLaterTileAboveOrRight()
    {
        // With every coin coming up "exchange": (1,1) swaps with (1,2); (1,2) has nothing right of it on row 1
        // and swaps with (2,1); (2,1) finds (1,2) first, being right of it.
        var matrix = Boards.With(7, 12, (1, 1, 1), (1, 2, 2), (2, 1, 3));
        var swaps = new List<string>();
        // The empty script makes the source return the lowest value, which means exchange. Kinds
        // 1, 2, 3 at (1,1), (1,2), (2,1) become 2, 1, 3, then 2, 3, 1, then 2, 1, 3 again.
        Reshuffle.RunPass(matrix, (a, b) => swaps.Add($"{a}{b}"), new ScriptedRandom([]));
        Assert.Equal(["(1,1)(1,2)", "(1,2)(2,1)", "(2,1)(1,2)"], swaps);
        Assert.Equal(Boards.With(7, 12, (1, 1, 2), (1, 2, 1), (2, 1, 3)), matrix);
    }

    [Fact]
    public void PassLeavesTilesWhenTheCoinSaysSo()
    {
        var matrix = Boards.With(7, 12, (1, 1, 1), (1, 2, 2), (2, 1, 3));
        var before = (int[,])matrix.Clone();
        var swaps = 0;
        Reshuffle.RunPass(matrix, (_, _) => swaps++, new ScriptedRandom([], highest: true));
        Assert.Equal(0, swaps);
        Assert.Equal(before, matrix);
    }

    /// <summary>
    /// No kind occurs twice on these boards, so no order of exchanges can produce a pair and only
    /// the pass limit ends the run.
    /// </summary>
    public static TheoryData<string, int[,]> HopelessBoards => new()
    {
        { "two tiles of different kinds", Boards.With(12, 10, (3, 3, 1), (8, 6, 2)) },
        { "a single tile", Boards.With(7, 12, (2, 2, 4)) },
        { "full board of distinct kinds", Distinct(12, 10) },
    };

    [Theory]
    [MemberData(nameof(HopelessBoards))]
    public void GivesUpAfterTheBoundOnHopelessBoards(string name, int[,] start)
    {
        var matrix = (int[,])start.Clone();
        var logs = 0;
        var result = Reshuffle.Run(matrix, null, _ => logs++, new SeededRandom(1));
        Assert.False(result.Succeeded, name);
        Assert.Equal(ReshuffleOutcome.GaveUp, result.Outcome);
        Assert.Equal(Reshuffle.MaxPasses, result.Passes);
        Assert.Equal(Reshuffle.MaxPasses, logs);
        Assert.Empty(result.Pair);
        Assert.Equal(Boards.Occupied(start), Boards.Occupied(matrix));
        Assert.Equal(Boards.KindCounts(start), Boards.KindCounts(matrix));
    }

    [Theory]
    [InlineData(7, 12)]
    [InlineData(12, 10)]
    public void EmptyBoardReturnsAtOnce(int rows, int cols)
    {
        var calls = 0;
        // Both callbacks raise the same counter, so zero shows that neither was called.
        var result = Reshuffle.Run(new int[rows, cols], (_, _) => calls++, _ => calls++, new ScriptedRandom([]));
        Assert.Equal(ReshuffleOutcome.NoTiles, result.Outcome);
        Assert.Equal(0, result.Passes);
        Assert.Empty(result.Pair);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Empties up to 30 interior cells of the given matrix itself, fewer when draws repeat. The
    /// upper bound of Next is exclusive, which keeps the border out.
    /// </summary>
    private static int[,] Punched(int[,] matrix, int seed)
    {
        var random = new Random(seed);
        for (var n = 0; n < 30; n++)
            matrix[random.Next(1, matrix.GetLength(0) - 1), random.Next(1, matrix.GetLength(1) - 1)] = 0;
        // Keep only a board that still has no pair, so the reshuffle has work to do.
        while (CoreGame.GetAvailablePair(matrix).Count > 0)
        {
            // Clearing one tile of the pair can open a path for others, so the loop searches again
            // after each removal.
            var id = CoreGame.GetAvailablePair(matrix).Keys.First();
            var cell = BaseUtil.GetCellById(id, 0, matrix.GetLength(1));
            matrix[cell.row, cell.col] = 0;
        }
        return matrix;
    }

    /// <summary>
    /// Numbers the interior cells 1, 2, 3 and so on, so no kind repeats.
    /// </summary>
    private static int[,] Distinct(int rows, int cols)
    {
        var matrix = new int[rows, cols];
        var kind = 1;
        foreach (var (r, c) in Boards.Interior(matrix))
            matrix[r, c] = kind++;
        return matrix;
    }
}

/// <summary>
/// GameRandom.Current is static, so this class joins a named collection, whose tests xUnit does not
/// run in parallel with each other.
/// </summary>
[Collection("Singletons")]
public class ReshuffleSharedRandomTest
{
    [Fact]
    public void DrawsFromTheGameRandomSourceWhenNoneIsGiven()
    {
        var a = Boards.FullWithoutPair();
        var b = Boards.FullWithoutPair();
        using (new GameRandomScope(new SeededRandom(8)))
            Reshuffle.Run(a);
        // Runs after the scope has restored the earlier source; equal boards show that the first
        // run drew from GameRandom.Current exactly as this one draws from its argument.
        Reshuffle.Run(b, random: new SeededRandom(8));
        Assert.Equal(b, a);
    }
}
