namespace Twinlink.Board;

/// <summary>
/// A board coordinate. Row 0 is the bottom edge of the board on screen and column 0 its left edge;
/// both include the always-empty border.
/// </summary>
public sealed class Cell
{
    /// <summary>The row index, counted from the bottom border row 0.</summary>
    public int row;

    /// <summary>The column index, counted from the left border column 0.</summary>
    public int col;

    /// <summary>A cell at <paramref name="row"/>, <paramref name="col"/>.</summary>
    public Cell(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    /// <summary>The coordinates as "(row,col)", with no spaces; the hint text prints cells this way.</summary>
    public override string ToString() => "(" + row + "," + col + ")";
}
