namespace Twinlink.Board;

/// <summary>A dealt board, how many deals it took, and whether the solver found it clearable.</summary>
/// <param name="Matrix">The board to play.</param>
/// <param name="Deals">Boards dealt, this one included.</param>
/// <param name="Clearable">True when the solver showed the board can be cleared; false when the deals ran out.</param>
public sealed record ClearableDealResult(int[,] Matrix, int Deals, bool Clearable);
