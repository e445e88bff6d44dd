namespace Twinlink.Board;

/// <summary>Deals boards until the solver finds one that can be cleared without a reshuffle.</summary>
public static class ClearableDeal
{
    /// <summary>
    /// Deals tried before giving up. Most deals can be cleared, so running out means a run of boards the
    /// solver could not decide within its bound; the last one is kept rather than delaying the board.
    /// </summary>
    public const int MaxDeals = 12;

    /// <summary>
    /// Deals <paramref name="row"/> x <paramref name="col"/> boards from <paramref name="random"/> as
    /// <see cref="CoreGame.CreateMatrix(int, int, IRandomSource)"/> does until <paramref name="solver"/>
    /// answers Yes under <paramref name="strategy"/>, at most <paramref name="maxDeals"/> times. The result
    /// is the first clearable deal, or the last one dealt when none was.
    /// </summary>
    public static ClearableDealResult Deal(int row, int col, IGameStrategy? strategy, IRandomSource random,
        BoardSolver solver, bool foldKinds, int maxDeals = MaxDeals, int nodeBudget = BoardSolver.DefaultNodeBudget)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(solver);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDeals, 1);
        int[,] matrix = null!;
        for (var deal = 1; deal <= maxDeals; deal++)
        {
            matrix = CoreGame.CreateMatrix(row, col, random);
            if (solver.Solve(matrix, strategy, nodeBudget, foldKinds).Answer == SolverAnswer.Yes)
                return new ClearableDealResult(matrix, deal, true);
        }
        return new ClearableDealResult(matrix, maxDeals, false);
    }
}
