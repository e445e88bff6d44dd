namespace Twinlink.Board;

/// <summary>A source of uniform random integers; every draw the game makes goes through one.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer with <paramref name="minInclusive"/> included and <paramref name="maxExclusive"/> excluded.</summary>
    int Range(int minInclusive, int maxExclusive);
}
