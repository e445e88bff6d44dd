/*
 * Pins the text of a Cell, which the path tests print in their failure messages.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class CellTest
{
    [Theory]
    [InlineData(3, 5, "(3,5)")]
    [InlineData(0, 11, "(0,11)")]
    public void PrintsRowAndColumnWithoutSpaces(int row, int col, string text) =>
        Assert.Equal(text, new Cell(row, col).ToString());
}
