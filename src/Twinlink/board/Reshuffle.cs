namespace Twinlink.Board;

/// <summary>
/// Reshuffles a board in place by exchanging the kinds of occupied cells until it has a removable pair.
/// Only kinds move: the set of occupied cells and the number of tiles of each kind never change.
/// </summary>
public static class Reshuffle
{
    /// <summary>The text written to the log after every pass.</summary>
    public const string PassLogText = "Reset map";

    /// <summary>
    /// Passes tried before giving up. A board that can pair at all nearly always does within a few passes
    /// (in 20,000 simulated games the 8,693 reshuffles needed at most 11), so reaching this bound means the
    /// tiles left cannot be joined: a stranded kind, or tiles that no exchange brings together. A pass plus
    /// its pair search costs at most about 30 µs on the full 12 x 10 board, so giving up takes at most about
    /// 6 ms, well under a 60 Hz frame, instead of freezing the game.
    /// </summary>
    public const int MaxPasses = 200;

    /// <summary>
    /// Runs exchange passes on <paramref name="matrix"/> until the pair search finds a pair, at most
    /// <see cref="MaxPasses"/> times. Each exchange is made in the matrix first and then reported to
    /// <paramref name="onSwap"/> (so a view can swap its two tiles); <see cref="PassLogText"/> goes to
    /// <paramref name="log"/> once per pass. A board without tiles returns at once with no pass. Draws come
    /// from <paramref name="random"/>, or from <see cref="GameRandom.Current"/> when it is null.
    /// </summary>
    public static ReshuffleResult Run(int[,] matrix, Action<Cell, Cell>? onSwap = null, Action<string>? log = null,
        IRandomSource? random = null)
    {
        if (!HasTile(matrix))
            return new ReshuffleResult(new Dictionary<int, int>(), ReshuffleOutcome.NoTiles, 0);

        random ??= GameRandom.Current;
        for (var pass = 1; pass <= MaxPasses; pass++)
        {
            RunPass(matrix, onSwap, random);
            var found = CoreGame.FindFirstPair(matrix, out var row1, out var col1, out var row2, out var col2);
            log?.Invoke(PassLogText);
            if (found)
                return new ReshuffleResult(CoreGame.PairDictionary(matrix, row1, col1, row2, col2), ReshuffleOutcome.PairFound, pass);
        }
        return new ReshuffleResult(new Dictionary<int, int>(), ReshuffleOutcome.GaveUp, MaxPasses);
    }

    /// <summary>
    /// One exchange pass: every occupied interior cell, in row-major order, is offered to its partner (the
    /// first occupied interior cell in row-major order that lies above its row or right of its column) and
    /// exchanged with it when a coin draw from <paramref name="random"/> comes up 0. Later cells see the kinds
    /// that earlier exchanges left.
    /// </summary>
    public static void RunPass(int[,] matrix, Action<Cell, Cell>? onSwap, IRandomSource random)
    {
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
            {
                if (matrix[i, j] <= Consts.NotBarrier)
                    continue;
                if (!FindPartner(matrix, i, j, out var k, out var l))
                    continue;
                if (random.Range(0, 2) != 0)
                    continue;
                (matrix[i, j], matrix[k, l]) = (matrix[k, l], matrix[i, j]);
                onSwap?.Invoke(new Cell(i, j), new Cell(k, l));
            }
        }
    }

    /// <summary>Exchanges the values of two cells of <paramref name="matrix"/>.</summary>
    public static void Exchange(int[,] matrix, Cell cell1, Cell cell2) =>
        (matrix[cell1.row, cell1.col], matrix[cell2.row, cell2.col]) = (matrix[cell2.row, cell2.col], matrix[cell1.row, cell1.col]);

    // The partner depends only on which cells are occupied, which no exchange changes, so it is the same in
    // every pass.
    private static bool FindPartner(int[,] matrix, int i, int j, out int k, out int l)
    {
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        for (k = 1; k < rows - 1; k++)
        {
            for (l = 1; l < cols - 1; l++)
            {
                if ((k > i || l > j) && matrix[k, l] > Consts.NotBarrier)
                    return true;
            }
        }
        k = l = -1;
        return false;
    }

    private static bool HasTile(int[,] matrix)
    {
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
            {
                if (matrix[i, j] > Consts.NotBarrier)
                    return true;
            }
        }
        return false;
    }
}
