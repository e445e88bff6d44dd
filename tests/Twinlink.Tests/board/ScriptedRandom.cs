using Twinlink.Board;

namespace Twinlink.Tests.Board;

/// <summary>
/// A random source that answers kind draws (ranges starting at 1) from a script and every other draw
/// with a fixed choice: the lowest value, or the highest when asked.
/// </summary>
internal sealed class ScriptedRandom(IEnumerable<int> kinds, bool highest = false) : IRandomSource
{
    private readonly Queue<int> kinds = new(kinds);

    public List<(int Min, int Max)> Draws { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws.Add((minInclusive, maxExclusive));
        if (minInclusive == 1)
            return kinds.Dequeue();
        return highest ? maxExclusive - 1 : minInclusive;
    }
}
