/*
 * Measures path finding on pairs drawn before timing starts, so neither board generation nor the
 * search for suitable tiles is counted. Setup fills two lists from fixed seeds, and each benchmark
 * walks one whole list per invocation, with OperationsPerInvoke dividing the time down to one
 * pair. The totals are returned so the calls cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>The path finder on random pairs of tiles of played hard boards (a third of the tiles gone).</summary>
[MemoryDiagnoser]
public class BoardPathFinderBenchmarks
{
    private const int Pairs = 1024;

    private int[][,] boards = null!;
    private (int Board, Cell A, Cell B)[] anyPairs = null!;
    private (int Board, Cell A, Cell B)[] sameKindPairs = null!;

    [GlobalSetup]
    public void Setup()
    {
        boards = BoardSamples.PlayedBoards(64, 12, 10, 7);
        // Both lists draw from this one generator in turn, so swapping the two lines below changes
        // the samples.
        var random = new Random(11);
        anyPairs = Enumerable.Range(0, Pairs).Select(_ => RandomPair(random, sameKind: false)).ToArray();
        sameKindPairs = Enumerable.Range(0, Pairs).Select(_ => RandomPair(random, sameKind: true)).ToArray();
    }

    [Benchmark(OperationsPerInvoke = Pairs, Description = "GetWayBetweenTwoCell, any two tiles")]
    public int AnyTwoTiles()
    {
        var found = 0;
        foreach (var (board, a, b) in anyPairs)
            found += CoreGame.GetWayBetweenTwoCell(boards[board], a, b).Count;
        return found;
    }

    [Benchmark(OperationsPerInvoke = Pairs, Description = "GetWayBetweenTwoCell, two tiles of one kind")]
    public int SameKindTiles()
    {
        var found = 0;
        foreach (var (board, a, b) in sameKindPairs)
            found += CoreGame.GetWayBetweenTwoCell(boards[board], a, b).Count;
        return found;
    }

    [Benchmark(OperationsPerInvoke = Pairs, Description = "path checks only (no result list), one kind")]
    public int SameKindChecksOnly()
    {
        var found = 0;
        foreach (var (board, a, b) in sameKindPairs)
        {
            if (CoreGame.HasWay(boards[board], a.row, a.col, b.row, b.col))
                found++;
        }
        return found;
    }

    /// <summary>
    /// Draws again until both cells hold tiles, differ in position and, if asked, match in kind.
    /// The board is redrawn too, so one without a suitable pair cannot stall the loop.
    /// </summary>
    private (int, Cell, Cell) RandomPair(Random random, bool sameKind)
    {
        while (true)
        {
            var board = random.Next(boards.Length);
            var m = boards[board];
            // Upper bounds are exclusive: rows 1..10 and columns 1..8, the interior of a 12 x 10
            // board.
            var a = new Cell(random.Next(1, 11), random.Next(1, 9));
            var b = new Cell(random.Next(1, 11), random.Next(1, 9));
            if (m[a.row, a.col] == 0 || m[b.row, b.col] == 0 || (a.row == b.row && a.col == b.col))
                continue;
            if (!sameKind || m[a.row, a.col] == m[b.row, b.col])
                return (board, a, b);
        }
    }
}
