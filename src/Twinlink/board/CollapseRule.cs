namespace Twinlink.Board;

/// <summary>
/// Where and which way a sliding strategy closes gaps: along <see cref="Line"/>, over the whole interior of
/// the line, or split at its middle m = (length - 2) / 2 into [1, m] and [m + 1, last interior position],
/// each part with its own direction.
/// </summary>
public readonly record struct CollapseRule(CollapseLine Line, bool Split, SlideDirection Lower, SlideDirection Upper)
{
    /// <summary>One part spanning the line's whole interior.</summary>
    public static CollapseRule Whole(CollapseLine line, SlideDirection direction) => new(line, false, direction, direction);

    /// <summary>Two parts split at the middle, <paramref name="lower"/> for [1, m] and <paramref name="upper"/> for the rest.</summary>
    public static CollapseRule Halves(CollapseLine line, SlideDirection lower, SlideDirection upper) => new(line, true, lower, upper);

    /// <summary>Closes the gaps left at two emptied cells, in the order that keeps two gaps of one part apart.</summary>
    internal void CloseGaps(int[,] matrix, Cell cell1, Cell cell2)
    {
        var first = Locate(matrix, cell1);
        var second = Locate(matrix, cell2);

        // Closing the gap nearer the direction end first would slide the other gap one step, and the second
        // close would then delete a tile instead; so within one part the farther gap goes first.
        if (first.Line == second.Line && first.Lo == second.Lo)
        {
            var secondIsFarther = first.Direction == SlideDirection.Low
                ? second.Position > first.Position
                : second.Position < first.Position;
            if (secondIsFarther)
                (first, second) = (second, first);
        }
        Close(matrix, first);
        Close(matrix, second);
    }

    private Gap Locate(int[,] matrix, Cell cell)
    {
        var length = Line == CollapseLine.Column ? matrix.GetLength(0) : matrix.GetLength(1);
        var last = length - 2;
        var position = Line == CollapseLine.Column ? cell.row : cell.col;
        var line = Line == CollapseLine.Column ? cell.col : cell.row;
        if (!Split)
            return new Gap(line, position, 1, last, Lower);
        var middle = (length - 2) / 2;
        return position <= middle
            ? new Gap(line, position, 1, middle, Lower)
            : new Gap(line, position, middle + 1, last, Upper);
    }

    // Every cell from the gap to the far end of its part moves one step towards the direction end, empty
    // cells included, and the far end empties; nothing outside the part is touched.
    private void Close(int[,] matrix, Gap gap)
    {
        if (gap.Direction == SlideDirection.Low)
        {
            for (var i = gap.Position; i < gap.Hi; i++)
                Set(matrix, gap.Line, i, Get(matrix, gap.Line, i + 1));
            Set(matrix, gap.Line, gap.Hi, Consts.NotBarrier);
        }
        else
        {
            for (var i = gap.Position; i > gap.Lo; i--)
                Set(matrix, gap.Line, i, Get(matrix, gap.Line, i - 1));
            Set(matrix, gap.Line, gap.Lo, Consts.NotBarrier);
        }
    }

    private int Get(int[,] matrix, int line, int position) =>
        Line == CollapseLine.Column ? matrix[position, line] : matrix[line, position];

    private void Set(int[,] matrix, int line, int position, int value)
    {
        if (Line == CollapseLine.Column)
            matrix[position, line] = value;
        else
            matrix[line, position] = value;
    }

    private readonly record struct Gap(int Line, int Position, int Lo, int Hi, SlideDirection Direction);
}
