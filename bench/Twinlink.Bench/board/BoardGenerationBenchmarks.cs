/*
 * Times dealing one board per call; each benchmark draws on a generator seeded with 5 that carries
 * its state between calls, so boards vary repeatably.
 */
using BenchmarkDotNet.Attributes;
using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>Generation of a normal and a hard board.</summary>
[MemoryDiagnoser]
public class BoardGenerationBenchmarks
{
    private readonly SeededRandom random = new(5);

    [Benchmark(Description = "CreateMatrix 7x12")]
    public int[,] Normal() => CoreGame.CreateMatrix(7, 12, random);

    [Benchmark(Description = "CreateMatrix 12x10")]
    public int[,] Hard() => CoreGame.CreateMatrix(12, 10, random);
}
