using BenchmarkDotNet.Attributes;
using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>
/// The solver over a fixed set of random deals (kinds folded as played) for each board size and each
/// strategy of the level cycle, and dealing a board until one can be shown clearable. The console mode
/// (solver-stats) gives the shares decided and the percentiles a mean hides.
/// </summary>
[MemoryDiagnoser]
public class BoardSolverBenchmarks
{
    private const int DealCount = 64;

    private readonly BoardSolver solver = new();
    private int[][,] deals = null!;
    private IGameStrategy strategy = null!;
    private SeededRandom random = null!;
    private int next;

    [Params("normal", "hard")]
    public string Board { get; set; } = "normal";

    [Params(1, 2, 3, 4, 5)]
    public int Strategy { get; set; }

    private (int Rows, int Cols) Size => Board == "normal" ? (7, 12) : (12, 10);

    [GlobalSetup]
    public void Setup()
    {
        strategy = StrategyFactory.CreateInstance(Strategy)!;
        var dealer = new SeededRandom(Strategy * 31 + Size.Rows);
        deals = new int[DealCount][,];
        for (var n = 0; n < DealCount; n++)
            deals[n] = CoreGame.CreateMatrix(Size.Rows, Size.Cols, dealer);
        random = new SeededRandom(99);
    }

    [Benchmark(Description = "solve one random deal (cycling over 64)")]
    public SolverAnswer Solve()
    {
        var board = deals[next];
        next = (next + 1) % DealCount;
        return solver.Solve(board, strategy, BoardSolver.DefaultNodeBudget, foldKinds: true).Answer;
    }

    [Benchmark(Description = "deal until clearable")]
    public int DealClearable() =>
        ClearableDeal.Deal(Size.Rows, Size.Cols, strategy, random, solver, foldKinds: true).Deals;
}
