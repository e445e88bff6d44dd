namespace Twinlink.Board;

/// <summary>Board constants shared by the rules and the game.</summary>
public static class Consts
{
    /// <summary>The value of an empty cell. Tiles are positive kinds.</summary>
    public const int NotBarrier = 0;

    /// <summary>
    /// Sizes the generator's kind range: kinds 1 .. <c>tileKindCount</c> - 2 are drawn, each at most
    /// <c>tileKindCount</c> / 4 times.
    /// </summary>
    public const int tileKindCount = 32;

    /// <summary>The score a leisure game needs for each free shuffle.</summary>
    public const int neededScoreNumToExchange = 8000;
}
