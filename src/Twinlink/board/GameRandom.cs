namespace Twinlink.Board;

/// <summary>
/// The process-wide random source. The host replaces it at start (with the --seed value when given),
/// and tests replace it to replay a game exactly.
/// </summary>
public static class GameRandom
{
    /// <summary>The source every game draw uses.</summary>
    public static IRandomSource Current { get; set; } = new SeededRandom(Environment.TickCount);

    /// <summary>A uniform integer from the half-open range of <see cref="Current"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);
}
