/*
 * Checks the mapping between cells and ids, id = (row - 1) * colNum + col, in both directions; for
 * example (3,4) with 12 columns gives 2 * 12 + 4 = 28.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class BaseUtilTest
{
    [Theory]
    [InlineData(1, 1, 12, 1)]
    [InlineData(3, 4, 12, 28)]
    [InlineData(3, 5, 12, 29)]
    [InlineData(10, 8, 10, 98)]
    public void CellIdCountsRowsFromOne(int row, int col, int colNum, int id)
    {
        Assert.Equal(id, BaseUtil.GetCellId(new Cell(row, col), 999, colNum));
        var back = BaseUtil.GetCellById(id, 999, colNum);
        Assert.Equal((row, col), (back.row, back.col));
    }

    /// <summary>
    /// The way back is division and remainder: 24 with 12 columns gives row 24 / 12 + 1 = 3 and
    /// column 0. Interior columns end at colNum - 2, so their ids never divide evenly.
    /// </summary>
    [Theory]
    [InlineData(13, 12, 2, 1)]
    [InlineData(24, 12, 3, 0)]
    public void CellByIdTruncates(int id, int colNum, int row, int col)
    {
        var cell = BaseUtil.GetCellById(id, 0, colNum);
        Assert.Equal((row, col), (cell.row, cell.col));
    }

    [Theory]
    [InlineData(7, 12)]
    [InlineData(12, 10)]
    public void InteriorIdsAreDistinctAndPositive(int rows, int cols)
    {
        var ids = Boards.Interior(new int[rows, cols]).Select(p => BaseUtil.GetCellId(new Cell(p.Row, p.Col), rows, cols)).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
