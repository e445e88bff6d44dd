/*
 * Checks how boards are dealt with Settings.OnlyClearableDeals off and on. With it off, a second
 * random source with the rig's seed repeats the draws and must give the same boards. With it on,
 * BoardSolver solves each dealt board and its plan is replayed on a copy until nothing is left.
 * The last test starves the solver, so that the deal falls back to an unproven board. The setting
 * has to be made before the game starts, because starting already deals.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>
/// Settings is static, so this shares a collection with the other tests that change it; xUnit does
/// not run tests of one collection in parallel.
/// </summary>
[Collection("Singletons")]
public sealed class ClearableDealsTest
{
    [Theory]
    [InlineData(3, DifficultLevel.Normal)]
    [InlineData(17, DifficultLevel.Normal)]
    [InlineData(4, DifficultLevel.Hard)]
    public void Off_the_first_board_is_the_plain_deal(int seed, DifficultLevel difficulty)
    {
        using var rig = new GameRig(seed);
        Assert.False(Settings.OnlyClearableDeals);

        var manager = rig.Start(GameMode.Time, difficulty);

        // The same draws by hand: the board made before the first level (reshuffled if it has no pair),
        // then the first level's board, folded as the view folds it.
        var random = new SeededRandom(seed);
        // The sizes include the empty outer ring: 7 x 12 holds 5 x 10 = 50 tiles, 12 x 10 holds 10
        // x 8 = 80.
        var (rows, cols) = difficulty == DifficultLevel.Normal ? (7, 12) : (12, 10);
        Assert.Equal(2, rig.View.Boards.Count);
        foreach (var (dealt, _) in rig.View.Boards)
        {
            // Both boards come from one random sequence, so a draw more or less for the first
            // board, its reshuffle included, would change the second.
            var board = CoreGame.CreateMatrix(rows, cols, random);
            if (CoreGame.GetAvailablePair(board).Count == 0)
                Reshuffle.Run(board, null, null, random);
            Fold(board);
            Assert.Equal(board, dealt);
        }
        Assert.Same(manager.matrix, rig.View.Boards[^1].Matrix);
    }

    public static TheoryData<DifficultLevel, int> LevelsAndSizes()
    {
        var data = new TheoryData<DifficultLevel, int>();
        foreach (var difficulty in new[] { DifficultLevel.Normal, DifficultLevel.Hard })
        {
            for (var level = 1; level <= 5; level++)
                data.Add(difficulty, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSizes))]
    public void On_every_board_dealt_can_be_cleared_under_its_level(DifficultLevel difficulty, int level)
    {
        using var rig = new GameRig(60 + level);
        Settings.OnlyClearableDeals = true;
        var manager = rig.Start(GameMode.Leisure, difficulty);
        var solver = new BoardSolver();

        for (var board = 0; board < 6; board++)
        {
            manager.level = level;
            manager.NewGame();

            // The view has folded the kinds, so this is the board as played.
            var result = solver.Solve(manager.matrix!, (GameStrategy)level);
            Assert.Equal(SolverAnswer.Yes, result.Answer);
            // DoPair empties cells in the matrix it is given, so the plan is played on a copy.
            var matrix = (int[,])manager.matrix!.Clone();
            var strategy = StrategyFactory.CreateInstance(level)!;
            foreach (var (cell1, cell2) in result.Plan)
            {
                // A pair is tested only once the earlier ones are gone and the strategy has moved
                // the tiles, so the plan holds only in its own order.
                Assert.NotEmpty(CoreGame.GetWayBetweenTwoCell(matrix, cell1, cell2));
                strategy.DoPair(matrix, cell1, cell2);
            }
            Assert.All(matrix.Cast<int>(), v => Assert.Equal(0, v));
            Assert.Equal(result.Plan.Count, manager.pairNum);
        }
        Assert.DoesNotContain(rig.LogLines, l => l.Text.Contains("no clearable deal", StringComparison.Ordinal));
    }

    [Fact]
    public void On_without_a_clearable_deal_in_the_bound_the_last_deal_is_played_and_logged_once()
    {
        using var rig = new GameRig(5);
        Settings.OnlyClearableDeals = true;
        Assert.Equal(1, Settings.Store.GetInt("ONLY_CLEARABLE_DEALS"));
        var manager = rig.Create(GameMode.Time);
        manager.mapUI = rig.View;
        // No node at all: every deal is Unknown.
        manager.dealNodeBudget = 0;
        rig.Host.StepFrames(1);

        manager.Initialize(GameRig.Options(GameMode.Time, DifficultLevel.Normal, false), null);

        var lines = rig.LogLines.Where(l => l.Text.Contains("no clearable deal", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Equal($"no clearable deal found in {ClearableDeal.MaxDeals} deals; playing the last one", lines[0].Text);
        Assert.Equal(GameState.EnterLevel, manager.State);
        // The fallback board is still a full one: 5 x 10 inner cells, 25 pairs.
        Assert.Equal(50, manager.matrix!.Cast<int>().Count(v => v != 0));
        Assert.NotEmpty(manager.currentPairCellIds);
    }

    /// <summary>
    /// Changes the matrix in place. Kinds up to 18 stay and 19 becomes 1, so two kinds can merge
    /// and tiles that did not match before now do.
    /// </summary>
    private static void Fold(int[,] matrix)
    {
        for (var i = 0; i < matrix.GetLength(0); i++)
            for (var j = 0; j < matrix.GetLength(1); j++)
                if (matrix[i, j] >= 19)
                    matrix[i, j] -= 18;
    }
}
