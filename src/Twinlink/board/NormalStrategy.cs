namespace Twinlink.Board;

/// <summary>The removed pair simply vanishes; nothing moves.</summary>
public sealed class NormalStrategy : IGameStrategy
{
    /// <inheritdoc />
    public void DoPair(int[,] matrix, Cell cell1, Cell cell2)
    {
        matrix[cell1.row, cell1.col] = Consts.NotBarrier;
        matrix[cell2.row, cell2.col] = Consts.NotBarrier;
    }
}
