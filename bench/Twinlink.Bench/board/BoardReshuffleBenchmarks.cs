using BenchmarkDotNet.Attributes;
using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>
/// The reshuffle on a full hard board without a pair (it finds one), and on a board that can never pair,
/// where it runs all <see cref="Reshuffle.MaxPasses"/> passes before giving up.
/// </summary>
[MemoryDiagnoser]
public class BoardReshuffleBenchmarks
{
    private int[,] pairless = null!;
    private int[,] hopeless = null!;
    private readonly int[,] work = new int[12, 10];
    private SeededRandom random = null!;

    [GlobalSetup]
    public void Setup()
    {
        pairless = BoardSamples.FullHardWithoutPair();
        hopeless = BoardSamples.FullHardAllDistinct();
        random = new SeededRandom(3);
    }

    [Benchmark(Description = "Reshuffle.Run, full hard board without a pair")]
    public int ReshufflePairless()
    {
        Array.Copy(pairless, work, pairless.Length);
        return Reshuffle.Run(work, null, null, random).Passes;
    }

    [Benchmark(Description = "Reshuffle.Run, hopeless full hard board (gives up)")]
    public int ReshuffleHopeless()
    {
        Array.Copy(hopeless, work, hopeless.Length);
        return Reshuffle.Run(work, null, null, random).Passes;
    }

    [Benchmark(Description = "one exchange pass, full hard board")]
    public void OnePass()
    {
        Array.Copy(pairless, work, pairless.Length);
        Reshuffle.RunPass(work, null, random);
    }
}
