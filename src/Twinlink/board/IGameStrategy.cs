namespace Twinlink.Board;

/// <summary>A level's collapse rule: what happens to the board when a pair is removed.</summary>
public interface IGameStrategy
{
    /// <summary>
    /// Empties <paramref name="cell1"/> and <paramref name="cell2"/> (two distinct interior tiles, in the order
    /// the player chose them) in <paramref name="matrix"/> and slides tiles to close the gaps.
    /// </summary>
    void DoPair(int[,] matrix, Cell cell1, Cell cell2);
}
