namespace Twinlink.Board;

/// <summary>A collapse strategy that empties the pair and then slides tiles along lines as its <see cref="Rule"/> says.</summary>
public abstract class SlidingStrategy : IGameStrategy
{
    /// <summary>The line, parts and directions of this strategy.</summary>
    protected abstract CollapseRule Rule { get; }

    /// <inheritdoc />
    public void DoPair(int[,] matrix, Cell cell1, Cell cell2)
    {
        // Both cells are emptied before either gap closes, so gaps in different parts or lines never interact.
        matrix[cell1.row, cell1.col] = Consts.NotBarrier;
        matrix[cell2.row, cell2.col] = Consts.NotBarrier;
        Rule.CloseGaps(matrix, cell1, cell2);
    }
}
