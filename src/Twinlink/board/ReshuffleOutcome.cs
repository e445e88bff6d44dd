namespace Twinlink.Board;

/// <summary>How a reshuffle ended.</summary>
public enum ReshuffleOutcome
{
    /// <summary>The board has a removable pair again.</summary>
    PairFound,

    /// <summary>The board holds no tile; nothing was exchanged.</summary>
    NoTiles,

    /// <summary>No pair appeared within <see cref="Reshuffle.MaxPasses"/> passes; the game cannot go on.</summary>
    GaveUp,
}
