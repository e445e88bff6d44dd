using Twinlink.Board;

namespace Twinlink.Tests.Board;

/// <summary>Small board builders and an independent path search that the board tests compare against.</summary>
internal static class Boards
{
    public static readonly (int Rows, int Cols)[] Sizes = [(7, 12), (12, 10)];

    /// <summary>An empty board with the given tiles placed as (row, col, kind).</summary>
    public static int[,] With(int rows, int cols, params (int Row, int Col, int Kind)[] tiles)
    {
        var matrix = new int[rows, cols];
        foreach (var (r, c, k) in tiles)
            matrix[r, c] = k;
        return matrix;
    }

    /// <summary>A board whose interior is filled with kinds 1..kinds, each cell left empty with probability 1 - density.</summary>
    public static int[,] Random(Random random, int rows, int cols, double density, int kinds)
    {
        var matrix = new int[rows, cols];
        foreach (var (r, c) in Interior(matrix))
            matrix[r, c] = random.NextDouble() < density ? random.Next(1, kinds + 1) : 0;
        return matrix;
    }

    /// <summary>
    /// A full board of either game size without a removable pair: neighbours differ (by 1 along a row, by 3
    /// along a column, modulo 10) and each outer row and column of the interior holds distinct kinds, so no
    /// two tiles meet through the border either. Kinds 1..10; on 12 x 10 eight of each.
    /// </summary>
    public static int[,] FullWithoutPair(int rows = 12, int cols = 10)
    {
        var matrix = new int[rows, cols];
        foreach (var (r, c) in Interior(matrix))
            matrix[r, c] = ((c - 1) + 3 * (r - 1)) % 10 + 1;
        return matrix;
    }

    public static IEnumerable<(int Row, int Col)> Interior(int[,] matrix)
    {
        for (var r = 1; r < matrix.GetLength(0) - 1; r++)
        {
            for (var c = 1; c < matrix.GetLength(1) - 1; c++)
                yield return (r, c);
        }
    }

    public static IEnumerable<(int Row, int Col)> Border(int[,] matrix)
    {
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                if (r == 0 || c == 0 || r == rows - 1 || c == cols - 1)
                    yield return (r, c);
            }
        }
    }

    public static Dictionary<int, int> KindCounts(int[,] matrix)
    {
        var counts = new Dictionary<int, int>();
        foreach (var v in matrix)
        {
            if (v != 0)
                counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        return counts;
    }

    public static HashSet<(int, int)> Occupied(int[,] matrix) =>
        Interior(matrix).Where(p => matrix[p.Row, p.Col] != 0).ToHashSet();

    /// <summary>
    /// The fewest straight segments of a path from a to b through empty cells (the border included), found by
    /// growing rays one segment at a time; int.MaxValue when more than three would be needed.
    /// </summary>
    public static int FewestSegments(int[,] matrix, (int Row, int Col) a, (int Row, int Col) b)
    {
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        var reached = new bool[rows, cols];
        reached[a.Row, a.Col] = true;
        var frontier = new List<(int, int)> { a };
        (int, int)[] steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (var segments = 1; segments <= 3; segments++)
        {
            var next = new List<(int, int)>();
            foreach (var (r0, c0) in frontier)
            {
                foreach (var (dr, dc) in steps)
                {
                    for (int r = r0 + dr, c = c0 + dc; r >= 0 && r < rows && c >= 0 && c < cols; r += dr, c += dc)
                    {
                        if ((r, c) == b)
                            return segments;
                        if (matrix[r, c] != 0)
                            break;
                        if (!reached[r, c])
                        {
                            reached[r, c] = true;
                            next.Add((r, c));
                        }
                    }
                }
            }
            frontier = next;
        }
        return int.MaxValue;
    }

    /// <summary>True when a and b are distinct tiles of one kind that a path of at most three segments joins.</summary>
    public static bool Joinable(int[,] matrix, (int Row, int Col) a, (int Row, int Col) b) =>
        a != b && matrix[a.Row, a.Col] != 0 && matrix[a.Row, a.Col] == matrix[b.Row, b.Col]
        && FewestSegments(matrix, a, b) <= 3;
}
