namespace Twinlink.Board;

/// <summary>Conversions between cells and the numeric cell ids that key the pair and tile dictionaries.</summary>
public static class BaseUtil
{
    /// <summary>
    /// The id of <paramref name="cell"/>: (row - 1) x <paramref name="colNum"/> + col. With the matrix column
    /// count as <paramref name="colNum"/> every interior cell gets a distinct positive id; (1,1) is 1.
    /// <paramref name="rowNum"/> is accepted for symmetry and not used.
    /// </summary>
    public static int GetCellId(Cell cell, int rowNum, int colNum) => (cell.row - 1) * colNum + cell.col;

    /// <summary>
    /// A new cell for <paramref name="id"/>: row = id / <paramref name="colNum"/> + 1, col = id mod
    /// <paramref name="colNum"/>. Inverts <see cref="GetCellId"/> for cells with row 1 or more and
    /// 0 &lt;= col &lt; <paramref name="colNum"/>; <paramref name="rowNum"/> is not used.
    /// </summary>
    public static Cell GetCellById(int id, int rowNum, int colNum) => new(id / colNum + 1, id % colNum);
}
