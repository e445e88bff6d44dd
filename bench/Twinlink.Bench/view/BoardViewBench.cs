using BenchmarkDotNet.Attributes;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.View;

namespace Twinlink.Bench.View;

/// <summary>
/// The time-mode screen on the hard board (80 tiles) over the game's own assets, headless:
/// one frame of a board waiting for a tap, and the refill of every tile for a new board.
/// The goal: a frame well under a millisecond, a refill without allocating tiles.
/// </summary>
[MemoryDiagnoser]
public class BoardViewBench
{
    private HeadlessHost host = null!;
    private MapUI map = null!;
    private GameManager manager = null!;
    private int[][,] boards = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        // The host starts the store empty in memory; the seed goes in after it, or the host would replace it.
        host = new HeadlessHost(AssetRoot());
        GameRandom.Current = new SeededRandom(7);
        host.Renderer.Recording = false;
        GameScreens.RegisterAll();
        TimeModeScene.OpenNewGame(DifficultLevel.Hard);
        host.StepFrames(5);
        map = EngineObject.FindObjectOfType<MapUI>()!;
        manager = EngineObject.FindObjectOfType<TimeModeManager>()!;
        // Refilling rewrites folded kinds in place, so every call gets a board of its own.
        boards = Enumerable.Range(0, 64).Select(_ => CoreGame.CreateMatrix(12, 10)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool Frame() => host.RunFrame();

    [Benchmark]
    public int Refill()
    {
        var board = (int[,])boards[next++ % boards.Length].Clone();
        map.Initialize(board, manager, GameStrategy.Bottom);
        return map.cells.Count;
    }

    internal static string AssetRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Twinlink.slnx")))
                return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("assets/ not found above " + AppContext.BaseDirectory);
    }
}
