namespace Twinlink.Board;

/// <summary>What the board solver concluded about a board.</summary>
public enum SolverAnswer
{
    /// <summary>The board can be cleared without a reshuffle; the result holds a plan that does it.</summary>
    Yes,

    /// <summary>Every order of pairs was tried: the board cannot be cleared without a reshuffle.</summary>
    No,

    /// <summary>The work bound ran out before the search could decide.</summary>
    Unknown,
}
