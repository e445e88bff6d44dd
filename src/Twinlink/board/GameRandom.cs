namespace Twinlink.Board;

/// <summary>
/// The process-wide random source. Every host start gives a fresh unseeded one (<see cref="Reset"/>);
/// the desktop runner then puts in the --seed one when given, and tests their own to replay a game exactly.
/// </summary>
public static class GameRandom
{
    /// <summary>The source every game draw uses.</summary>
    public static IRandomSource Current { get; set; } = new SeededRandom(Environment.TickCount);

    /// <summary>A uniform integer from the half-open range of <see cref="Current"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Current.Range(minInclusive, maxExclusive);

    /// <summary>A fresh unseeded source, as a new process has.</summary>
    public static void Reset() => Current = new SeededRandom(Environment.TickCount);
}
