using Twinlink.Board;

namespace Twinlink.Tests.Game;

/// <summary>Hand-made boards for the cases that random play reaches only by luck.</summary>
internal static class Boards
{
    /// <summary>
    /// A full board with no joinable pair. Tiles on the outer ring pair up only across the board (top with
    /// bottom, left with right, corner with opposite corner), which no path of three segments joins while
    /// the board is full; inner tiles have no empty neighbour, and no two inner tiles of a kind touch.
    /// </summary>
    public static int[,] Stuck(int rows, int cols)
    {
        var matrix = new int[rows, cols];
        int top = rows - 2, right = cols - 2;
        var kind = 1;
        for (var c = 2; c < right; c++)
            Put(matrix, new Cell(1, c), new Cell(top, c), kind++);
        for (var r = 2; r < top; r++)
            Put(matrix, new Cell(r, 1), new Cell(r, right), kind++);
        Put(matrix, new Cell(1, 1), new Cell(top, right), kind++);
        Put(matrix, new Cell(1, right), new Cell(top, 1), kind++);

        var inner = new List<Cell>();
        for (var i = 2; i < top; i++)
            for (var j = 2; j < right; j++)
                inner.Add(new Cell(i, j));
        var half = inner.Count / 2;
        var firstInnerKind = kind;
        var innerKinds = 31 - firstInnerKind;
        for (var p = 0; p < half; p++)
            Put(matrix, inner[p], inner[p + half], firstInnerKind + p % innerKinds);

        Assert.Empty(CoreGame.GetAvailablePair(matrix));
        return matrix;
    }

    private static void Put(int[,] matrix, Cell a, Cell b, int kind) => matrix[a.row, a.col] = matrix[b.row, b.col] = kind;

    /// <summary>Removes whole pairs of one kind until <paramref name="pairsLeft"/> remain (no collapse).</summary>
    public static void Thin(int[,] matrix, int pairsLeft)
    {
        var byKind = new Dictionary<int, List<Cell>>();
        for (var i = 0; i < matrix.GetLength(0); i++)
            for (var j = 0; j < matrix.GetLength(1); j++)
                if (matrix[i, j] != 0)
                {
                    if (!byKind.TryGetValue(matrix[i, j], out var list))
                        byKind[matrix[i, j]] = list = [];
                    list.Add(new Cell(i, j));
                }
        var pairs = byKind.Values.Sum(l => l.Count) / 2;
        foreach (var list in byKind.Values)
            for (var k = 0; k + 1 < list.Count && pairs > pairsLeft; k += 2, pairs--)
            {
                matrix[list[k].row, list[k].col] = 0;
                matrix[list[k + 1].row, list[k + 1].col] = 0;
            }
    }
}
