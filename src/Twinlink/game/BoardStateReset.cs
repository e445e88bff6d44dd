using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Twinlink.Board;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// The board rules know no engine, so their one process-wide value, the random source, has its reset
/// registered from here when the assembly loads, which is before anything can touch it.
/// </summary>
internal static class BoardStateReset
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the registration must precede every use of the board's statics")]
    internal static void Register() => GameHost.RegisterSingletonReset(GameRandom.Reset);
}
