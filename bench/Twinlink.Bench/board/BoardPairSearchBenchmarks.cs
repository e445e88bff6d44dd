using BenchmarkDotNet.Attributes;
using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>
/// The pair search at its worst, a full hard board without a pair (every ordered pair of tiles is tried),
/// against the baseline of reading all 120 cells of that matrix 6,400 times.
/// </summary>
[MemoryDiagnoser]
public class BoardPairSearchBenchmarks
{
    private int[,] pairless = null!;
    private int[,] generated = null!;

    [GlobalSetup]
    public void Setup()
    {
        pairless = BoardSamples.FullHardWithoutPair();
        generated = CoreGame.CreateMatrix(12, 10, new SeededRandom(2024));
    }

    [Benchmark(Baseline = true, Description = "plain scan of 12x10 x 6400")]
    public int PlainScan()
    {
        var matrix = pairless;
        var sum = 0;
        for (var n = 0; n < 6400; n++)
        {
            for (var r = 0; r < 12; r++)
            {
                for (var c = 0; c < 10; c++)
                    sum += matrix[r, c];
            }
        }
        return sum;
    }

    [Benchmark(Description = "GetAvailablePair, full hard board, no pair")]
    public Dictionary<int, int> PairSearchWorstCase() => CoreGame.GetAvailablePair(pairless);

    [Benchmark(Description = "pair search without the result dictionary, no pair")]
    public bool PairSearchWorstCaseNoResult() => CoreGame.FindFirstPair(pairless, out _, out _, out _, out _);

    [Benchmark(Description = "GetAvailablePair, freshly generated hard board")]
    public Dictionary<int, int> PairSearchGenerated() => CoreGame.GetAvailablePair(generated);
}
