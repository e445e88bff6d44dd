namespace Twinlink.Board;

/// <summary>The end of a reshuffle: the pair found (empty unless one was found), how it ended and how many passes ran.</summary>
/// <param name="Pair">The pair search's result on the final board: cell id -> cell id, at most one entry.</param>
/// <param name="Outcome">Why the reshuffle stopped.</param>
/// <param name="Passes">Exchange passes run; 0 for a board without tiles.</param>
public sealed record ReshuffleResult(Dictionary<int, int> Pair, ReshuffleOutcome Outcome, int Passes)
{
    /// <summary>True when the board has a removable pair again.</summary>
    public bool Succeeded => Outcome == ReshuffleOutcome.PairFound;
}
