using Twinlink.Board;

namespace Twinlink.Tests.Board;

/// <summary>Puts a source in <see cref="GameRandom.Current"/> and restores the previous one on dispose.</summary>
internal sealed class GameRandomScope : IDisposable
{
    private readonly IRandomSource saved = GameRandom.Current;

    public GameRandomScope(IRandomSource source) => GameRandom.Current = source;

    public void Dispose() => GameRandom.Current = saved;
}
