namespace Twinlink.Board;

/// <summary>The board solver's answer, its plan and the work it took.</summary>
/// <param name="Answer">Yes, No, or Unknown when the work bound ran out.</param>
/// <param name="Plan">
/// For Yes, the pairs to remove in order, each in the order to select its two cells; empty otherwise.
/// Replayed with the path finder and the strategy's collapse, it empties the board.
/// </param>
/// <param name="Nodes">Board positions expanded (each counts against the bound).</param>
public sealed record SolverResult(SolverAnswer Answer, IReadOnlyList<(Cell Cell1, Cell Cell2)> Plan, int Nodes);
