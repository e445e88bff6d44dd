using Twinlink.Board;

namespace Twinlink.Tests.Services;

/// <summary>A random source that answers every draw with <paramref name="pick"/> (given the range) and records the ranges asked.</summary>
internal sealed class SourceOfRandom(Func<int, int, int> pick) : IRandomSource
{
    public List<(int Min, int Max)> Draws { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws.Add((minInclusive, maxExclusive));
        return pick(minInclusive, maxExclusive);
    }
}
