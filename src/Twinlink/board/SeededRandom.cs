namespace Twinlink.Board;

/// <summary>A reproducible random source: the same seed gives the same sequence of draws.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>The seed this source started from.</summary>
    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive) => random.Next(minInclusive, maxExclusive);
}
