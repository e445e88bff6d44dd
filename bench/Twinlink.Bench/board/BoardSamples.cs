using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>The boards the board benchmarks run on.</summary>
internal static class BoardSamples
{
    /// <summary>
    /// The full 12 x 10 board with no removable pair: neighbours differ by 1 along a row and by 3 along a
    /// column (modulo 10), and every outer row and column of the interior holds distinct kinds, so no two
    /// tiles meet through the border either. Kinds 1..10, eight tiles each, as generation could deal them.
    /// </summary>
    public static int[,] FullHardWithoutPair()
    {
        var matrix = new int[12, 10];
        for (var r = 1; r <= 10; r++)
        {
            for (var c = 1; c <= 8; c++)
                matrix[r, c] = ((c - 1) + 3 * (r - 1)) % 10 + 1;
        }
        if (CoreGame.GetAvailablePair(matrix).Count != 0)
            throw new InvalidOperationException("the pairless sample board has a pair");
        return matrix;
    }

    /// <summary>A full hard board whose 80 tiles are all of different kinds: no exchange can ever make a pair.</summary>
    public static int[,] FullHardAllDistinct()
    {
        var matrix = new int[12, 10];
        var kind = 1;
        for (var r = 1; r <= 10; r++)
        {
            for (var c = 1; c <= 8; c++)
                matrix[r, c] = kind++;
        }
        return matrix;
    }

    /// <summary>Generated boards of the given size with about a third of their tiles removed at random.</summary>
    public static int[][,] PlayedBoards(int count, int rows, int cols, int seed)
    {
        var random = new Random(seed);
        var boards = new int[count][,];
        for (var n = 0; n < count; n++)
        {
            var matrix = CoreGame.CreateMatrix(rows, cols, new SeededRandom(random.Next()));
            for (var r = 1; r < rows - 1; r++)
            {
                for (var c = 1; c < cols - 1; c++)
                {
                    if (random.Next(3) == 0)
                        matrix[r, c] = 0;
                }
            }
            boards[n] = matrix;
        }
        return boards;
    }
}
