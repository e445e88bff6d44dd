namespace Twinlink.Board;

/// <summary>
/// The board rules as static operations on a matrix indexed [row, col] whose one-cell border is always 0:
/// the connection path finder, board generation and the pair search.
/// </summary>
public static class CoreGame
{
    // Generation cannot place more pairs than its kinds allow: 30 kinds of at most 4 pairs each.
    private const int MaxKind = Consts.tileKindCount - 2;
    private const int MaxPerKind = Consts.tileKindCount / 4;

    private const int NoWay = 0;
    private const int StraightWay = 1;
    private const int ColumnWay = 2;
    private const int RowWay = 3;

    /// <summary>
    /// The path that joins <paramref name="cell1"/> and <paramref name="cell2"/>, or an empty list when they
    /// are not a removable pair (an empty cell, different kinds, the same cell, or no path of at most three
    /// straight segments through empty cells). A straight path is [cell1, cell2]; any other path is
    /// [cell1, corner, corner, cell2], where a corner may repeat an end cell's coordinates.
    /// </summary>
    public static List<Cell> GetWayBetweenTwoCell(int[,] matrix, Cell cell1, Cell cell2)
    {
        var shape = FindWay(matrix, cell1.row, cell1.col, cell2.row, cell2.col, out var line);
        switch (shape)
        {
            case StraightWay:
                return new List<Cell>(2) { cell1, cell2 };
            case ColumnWay:
                return new List<Cell>(4) { cell1, new Cell(cell1.row, line), new Cell(cell2.row, line), cell2 };
            case RowWay:
                return new List<Cell>(4) { cell1, new Cell(line, cell1.col), new Cell(line, cell2.col), cell2 };
            default:
                return new List<Cell>();
        }
    }

    /// <summary>
    /// A new <paramref name="row"/> x <paramref name="col"/> board (counts include the border) drawn through
    /// <see cref="GameRandom.Current"/>: border empty, interior filled with pairs of kinds 1..30, each kind at
    /// most 8 times. When the interior has an odd number of cells the one left over stays empty.
    /// </summary>
    public static int[,] CreateMatrix(int row, int col) => CreateMatrix(row, col, GameRandom.Current);

    /// <summary>As <see cref="CreateMatrix(int, int)"/>, drawing from <paramref name="random"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// A side shorter than the border needs, or an interior with more pairs than the kinds can fill (which
    /// would otherwise draw for ever).
    /// </exception>
    public static int[,] CreateMatrix(int row, int col, IRandomSource random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(row, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(col, 2);
        var pairs = (row - 2) * (col - 2) / 2;
        if (pairs > MaxKind * MaxPerKind / 2)
            throw new ArgumentOutOfRangeException(nameof(row), $"a {row} x {col} board needs more than {MaxKind * MaxPerKind / 2} pairs");

        // A new array is all zeros, so the border is already empty.
        var matrix = new int[row, col];
        var counters = new int[Consts.tileKindCount + 1];
        var free = new List<Cell>((row - 2) * (col - 2));
        for (var i = 1; i < row - 1; i++)
        {
            for (var j = 1; j < col - 1; j++)
                free.Add(new Cell(i, j));
        }

        var placed = 0;
        while (placed < pairs)
        {
            var kind = random.Range(1, Consts.tileKindCount - 1);
            if (counters[kind] >= MaxPerKind)
                continue;
            counters[kind] += 2;
            for (var n = 0; n < 2; n++)
            {
                var index = random.Range(0, free.Count);
                var cell = free[index];
                matrix[cell.row, cell.col] = kind;
                free.RemoveAt(index);
            }
            placed++;
        }
        return matrix;
    }

    /// <summary>
    /// One removable pair of <paramref name="matrix"/> as cell id -> cell id (ids over the matrix column
    /// count), or an empty dictionary when the board has none. The key is the first tile in row-major order
    /// (row 1 first, column 1 first within a row) that has any partner, the value its first partner in that
    /// order. Reads the matrix only.
    /// </summary>
    public static Dictionary<int, int> GetAvailablePair(int[,] matrix)
    {
        return FindFirstPair(matrix, out var row1, out var col1, out var row2, out var col2)
            ? PairDictionary(matrix, row1, col1, row2, col2)
            : new Dictionary<int, int>();
    }

    /// <summary>The pair dictionary holding the one entry id(row1, col1) -> id(row2, col2).</summary>
    internal static Dictionary<int, int> PairDictionary(int[,] matrix, int row1, int col1, int row2, int col2)
    {
        var cols = matrix.GetLength(1);
        return new Dictionary<int, int>(1)
        {
            [BaseUtil.GetCellId(new Cell(row1, col1), 0, cols)] = BaseUtil.GetCellId(new Cell(row2, col2), 0, cols),
        };
    }

    /// <summary>The pair search without its dictionary: true with the pair's cells, or false.</summary>
    internal static bool FindFirstPair(int[,] matrix, out int row1, out int col1, out int row2, out int col2)
    {
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
            {
                if (matrix[i, j] == Consts.NotBarrier)
                    continue;
                for (var k = 1; k < rows - 1; k++)
                {
                    for (var l = 1; l < cols - 1; l++)
                    {
                        // A candidate strictly below and strictly left of the first cell is never tried.
                        if (k < i && l < j)
                            continue;
                        if (matrix[k, l] != Consts.NotBarrier && HasWay(matrix, i, j, k, l))
                        {
                            (row1, col1, row2, col2) = (i, j, k, l);
                            return true;
                        }
                    }
                }
            }
        }
        (row1, col1, row2, col2) = (-1, -1, -1, -1);
        return false;
    }

    /// <summary>True when every cell of row <paramref name="x"/> strictly between columns <paramref name="y1"/> and <paramref name="y2"/> is empty.</summary>
    public static bool CheckLineX(int[,] matrix, int y1, int y2, int x)
    {
        var lo = Math.Min(y1, y2);
        var hi = Math.Max(y1, y2);
        for (var i = lo + 1; i < hi; i++)
        {
            if (matrix[x, i] > Consts.NotBarrier)
                return false;
        }
        return true;
    }

    /// <summary>True when every cell of column <paramref name="y"/> strictly between rows <paramref name="x1"/> and <paramref name="x2"/> is empty.</summary>
    public static bool CheckLineY(int[,] matrix, int x1, int x2, int y)
    {
        var lo = Math.Min(x1, x2);
        var hi = Math.Max(x1, x2);
        for (var i = lo + 1; i < hi; i++)
        {
            if (matrix[i, y] > Consts.NotBarrier)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The smallest column within the two cells' column span through which a vertical middle segment joins
    /// them (this includes the single-turn paths at the span's edges), or -1.
    /// </summary>
    public static int CheckRectX(int[,] matrix, Cell cell1, Cell cell2) =>
        CheckRectX(matrix, cell1.row, cell1.col, cell2.row, cell2.col);

    /// <summary>
    /// The smallest row within the two cells' row span through which a horizontal middle segment joins them,
    /// or -1.
    /// </summary>
    public static int CheckRectY(int[,] matrix, Cell cell1, Cell cell2) =>
        CheckRectY(matrix, cell1.row, cell1.col, cell2.row, cell2.col);

    /// <summary>
    /// The nearest column outside the two cells' column span, right of it for <paramref name="type"/> +1 and
    /// left of it for -1, through which a vertical middle segment joins them, or -1.
    /// </summary>
    public static int CheckMoreLineX(int[,] matrix, Cell cell1, Cell cell2, int type) =>
        CheckMoreLineX(matrix, cell1.row, cell1.col, cell2.row, cell2.col, type);

    /// <summary>
    /// The nearest row outside the two cells' row span, above it for <paramref name="type"/> +1 and below it
    /// for -1, through which a horizontal middle segment joins them, or -1.
    /// </summary>
    public static int CheckMoreLineY(int[,] matrix, Cell cell1, Cell cell2, int type) =>
        CheckMoreLineY(matrix, cell1.row, cell1.col, cell2.row, cell2.col, type);

    /// <summary>True when the two cells form a removable pair; allocates nothing.</summary>
    internal static bool HasWay(int[,] matrix, int row1, int col1, int row2, int col2) =>
        FindWay(matrix, row1, col1, row2, col2, out _) != NoWay;

    // Tries the path shapes in their fixed order and returns the first that works, with the column or row
    // of its middle segment in line. Works on coordinates so that the pair search needs no Cell objects.
    private static int FindWay(int[,] matrix, int row1, int col1, int row2, int col2, out int line)
    {
        line = -1;
        var kind = matrix[row1, col1];
        if (kind == Consts.NotBarrier || matrix[row2, col2] == Consts.NotBarrier || kind != matrix[row2, col2])
            return NoWay;
        if (row1 == row2 && col1 == col2)
            return NoWay;

        if (row1 == row2 && CheckLineX(matrix, col1, col2, row1))
            return StraightWay;
        if (col1 == col2 && CheckLineY(matrix, row1, row2, col1))
            return StraightWay;

        if ((line = CheckRectX(matrix, row1, col1, row2, col2)) != -1)
            return ColumnWay;
        if ((line = CheckRectY(matrix, row1, col1, row2, col2)) != -1)
            return RowWay;
        if ((line = CheckMoreLineX(matrix, row1, col1, row2, col2, 1)) != -1)
            return ColumnWay;
        if ((line = CheckMoreLineX(matrix, row1, col1, row2, col2, -1)) != -1)
            return ColumnWay;
        if ((line = CheckMoreLineY(matrix, row1, col1, row2, col2, 1)) != -1)
            return RowWay;
        if ((line = CheckMoreLineY(matrix, row1, col1, row2, col2, -1)) != -1)
            return RowWay;
        return NoWay;
    }

    private static int CheckRectX(int[,] matrix, int row1, int col1, int row2, int col2)
    {
        // L is the cell with the smaller column; on equal columns the first cell, so the answer does not
        // depend on the order the cells were passed in.
        var (lRow, lCol, rRow, rCol) = col2 < col1 ? (row2, col2, row1, col1) : (row1, col1, row2, col2);
        for (var c = lCol; c <= rCol; c++)
        {
            // L's row is walked as the scan advances: a tile on it blocks every column further right.
            if (c > lCol && matrix[lRow, c] > Consts.NotBarrier)
                return -1;
            if ((matrix[rRow, c] == Consts.NotBarrier || c == rCol)
                && CheckLineY(matrix, lRow, rRow, c)
                && CheckLineX(matrix, c, rCol, rRow))
                return c;
        }
        return -1;
    }

    private static int CheckRectY(int[,] matrix, int row1, int col1, int row2, int col2)
    {
        var (tRow, tCol, bRow, bCol) = row2 < row1 ? (row2, col2, row1, col1) : (row1, col1, row2, col2);
        for (var r = tRow; r <= bRow; r++)
        {
            if (r > tRow && matrix[r, tCol] > Consts.NotBarrier)
                return -1;
            if ((matrix[r, bCol] == Consts.NotBarrier || r == bRow)
                && CheckLineX(matrix, tCol, bCol, r)
                && CheckLineY(matrix, r, bRow, bCol))
                return r;
        }
        return -1;
    }

    private static int CheckMoreLineX(int[,] matrix, int row1, int col1, int row2, int col2, int type)
    {
        var (lRow, lCol, rRow, rCol) = col2 < col1 ? (row2, col2, row1, col1) : (row1, col1, row2, col2);

        // The start cell is where one end's horizontal run passes the other end's column.
        var startRow = type < 0 ? rRow : lRow;
        var startCol = type < 0 ? lCol : rCol;
        if (matrix[startRow, startCol] != Consts.NotBarrier && lCol != rCol)
            return -1;
        if (!CheckLineX(matrix, lCol, rCol, startRow))
            return -1;

        // On a sound board the border column ends the walk; the bound only guards a board whose border
        // was written by mistake.
        var cols = matrix.GetLength(1);
        for (var c = startCol + type; c >= 0 && c < cols; c += type)
        {
            if (matrix[lRow, c] != Consts.NotBarrier || matrix[rRow, c] != Consts.NotBarrier)
                return -1;
            if (CheckLineY(matrix, lRow, rRow, c))
                return c;
        }
        return -1;
    }

    private static int CheckMoreLineY(int[,] matrix, int row1, int col1, int row2, int col2, int type)
    {
        var (tRow, tCol, bRow, bCol) = row2 < row1 ? (row2, col2, row1, col1) : (row1, col1, row2, col2);

        var startRow = type < 0 ? tRow : bRow;
        var startCol = type < 0 ? bCol : tCol;
        if (matrix[startRow, startCol] != Consts.NotBarrier && tRow != bRow)
            return -1;
        if (!CheckLineY(matrix, tRow, bRow, startCol))
            return -1;

        var rows = matrix.GetLength(0);
        for (var r = startRow + type; r >= 0 && r < rows; r += type)
        {
            if (matrix[r, tCol] != Consts.NotBarrier || matrix[r, bCol] != Consts.NotBarrier)
                return -1;
            if (CheckLineX(matrix, tCol, bCol, r))
                return r;
        }
        return -1;
    }
}
