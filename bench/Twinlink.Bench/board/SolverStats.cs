/*
 * Prints one table row for each combination of board size and strategy. A row is measured in two
 * phases that share one solver and one seeded generator: first the solver alone is timed on single
 * random deals and its answers are counted, then dealing until a board is clearable is timed as a
 * whole. Times are kept per deal, so that the median, 99th percentile and maximum can be read from
 * them at the end of the row.
 */
using System.Diagnostics;
using System.Globalization;
using Twinlink.Board;

namespace Twinlink.Bench.Board;

/// <summary>
/// Console mode: how many random deals the solver decides within its bound on both board sizes and the five
/// strategies of the level cycle, its median and 99th-percentile time, and the time to deal a clearable board.
/// Distributions, which a BenchmarkDotNet mean hides.
/// </summary>
internal static class SolverStats
{
    public const string Command = "solver-stats";

    public static void Run(string[] args)
    {
        var deals = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var budget = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : BoardSolver.DefaultNodeBudget;
        Console.WriteLine($"{deals} deals per row, node budget {budget}, kinds folded as the board view folds them");
        Console.WriteLine("board   strategy  yes      no      unknown  median ms  p99 ms  max ms | deal p50 ms  deal p99 ms  deal max ms  deals>1  gave up");

        var solver = new BoardSolver();
        foreach (var (name, rows, cols) in new[] { ("normal", 7, 12), ("hard", 12, 10) })
        {
            for (var value = 1; value <= 5; value++)
            {
                var strategy = StrategyFactory.CreateInstance(value);
                // The seed depends on the row alone, for example 7003 for normal with strategy 3
                // and 12003 for hard. Warm-up, solving and dealing all draw from this generator in
                // that order, so changing the number of deals also changes the boards of the
                // second phase.
                var random = new SeededRandom(1000 * rows + value);
                int yes = 0, no = 0, unknown = 0;
                var times = new double[deals];
                // Warm up the code paths before timing.
                for (var n = 0; n < 20; n++)
                    solver.Solve(CoreGame.CreateMatrix(rows, cols, random), strategy, budget, foldKinds: true);
                for (var n = 0; n < deals; n++)
                {
                    // Dealt before the watch starts, so only solving is timed.
                    var matrix = CoreGame.CreateMatrix(rows, cols, random);
                    var watch = Stopwatch.StartNew();
                    var answer = solver.Solve(matrix, strategy, budget, foldKinds: true).Answer;
                    times[n] = watch.Elapsed.TotalMilliseconds;
                    switch (answer)
                    {
                        case SolverAnswer.Yes: yes++; break;
                        case SolverAnswer.No: no++; break;
                        default: unknown++; break;
                    }
                }

                var dealTimes = new double[deals];
                int redealt = 0, gaveUp = 0;
                for (var n = 0; n < deals; n++)
                {
                    var watch = Stopwatch.StartNew();
                    // Here the time covers generating the boards as well as solving them, over as
                    // many deals as the call needed.
                    var deal = ClearableDeal.Deal(rows, cols, strategy, random, solver, foldKinds: true, nodeBudget: budget);
                    dealTimes[n] = watch.Elapsed.TotalMilliseconds;
                    if (deal.Deals > 1)
                        redealt++;
                    if (!deal.Clearable)
                        gaveUp++;
                }

                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "{0,-7} {1,-9} {2,6:P1} {3,6:P1} {4,7:P1}  {5,9:F3} {6,7:F2} {7,7:F2} | {8,11:F3} {9,12:F2} {10,12:F2} {11,7:P1} {12,8}",
                    name, (GameStrategy)value, (double)yes / deals, (double)no / deals, (double)unknown / deals,
                    Percentile(times, 0.5), Percentile(times, 0.99), times.Max(),
                    Percentile(dealTimes, 0.5), Percentile(dealTimes, 0.99), dealTimes.Max(), (double)redealt / deals, gaveUp));
            }
        }
    }

    /// <summary>
    /// Nearest-rank percentile: with 1000 values, a share of 0.5 gives index 499 and 0.99 gives
    /// 989. It sorts a copy, leaving the caller's array in deal order, and needs at least one
    /// value.
    /// </summary>
    private static double Percentile(double[] values, double share)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
