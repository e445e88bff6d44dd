using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class BoardSolverTest
{
    // Far more than any small board needs, so the solver always decides and can be held to the brute force.
    private const int Unbounded = 10_000_000;

    public static TheoryData<GameStrategy> EveryStrategy()
    {
        var data = new TheoryData<GameStrategy>();
        foreach (var strategy in Enum.GetValues<GameStrategy>())
            data.Add(strategy);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStrategy))]
    public void Agrees_with_a_brute_force_on_small_deals_and_its_plans_clear_the_board(GameStrategy strategy)
    {
        // 4 x 4, 4 x 6 and 5 x 5 interiors dealt in pairs, from few kinds (tiles have several possible
        // partners) to as many kinds as pairs (crossed pairs get stuck), so deals come out both ways; some
        // 4 x 6 deals leave cells empty, and 5 x 5 always leaves one.
        var solver = new BoardSolver();
        var answers = new Dictionary<SolverAnswer, int>();
        var random = new Random(17 + (int)strategy);
        foreach (var (rows, cols) in new[] { (6, 6), (6, 8), (7, 7) })
        {
            foreach (var kinds in new[] { 2, 3, 6, 12 })
            {
                // Unclearable deals are rare, and rarest with few kinds; the many-kind rows bring most of them.
                for (var n = 0; n < (kinds == 12 ? 80 : 20); n++)
                {
                    var board = Deal(random, rows, cols, kinds, empty: cols == 8 && n % 3 == 0 ? 4 : 0);
                    var expected = BruteForce(board, StrategyFactory.CreateInstance(strategy), new Dictionary<string, bool>());
                    var copy = (int[,])board.Clone();

                    var result = solver.Solve(board, strategy, Unbounded);

                    Assert.Equal(copy, board);
                    Assert.Equal(expected ? SolverAnswer.Yes : SolverAnswer.No, result.Answer);
                    answers[result.Answer] = answers.GetValueOrDefault(result.Answer) + 1;
                    if (expected)
                        AssertClears(board, strategy, result.Plan);
                    else
                        Assert.Empty(result.Plan);
                }
            }
        }
        // The comparison means something only if both answers were put to it.
        Assert.True(answers.GetValueOrDefault(SolverAnswer.Yes) > 0, "no clearable deal was tried");
        Assert.True(answers.GetValueOrDefault(SolverAnswer.No) > 3, "fewer than four unclearable deals were tried");
    }

    [Theory]
    [MemberData(nameof(EveryStrategy))]
    public void Clears_game_sized_deals_with_plans_that_replay(GameStrategy strategy)
    {
        var solver = new BoardSolver();
        foreach (var (rows, cols) in Boards.Sizes)
        {
            var random = new SeededRandom(rows * 100 + (int)strategy);
            var yes = 0;
            for (var n = 0; n < 10; n++)
            {
                var board = CoreGame.CreateMatrix(rows, cols, random);
                var result = solver.Solve(board, strategy, BoardSolver.DefaultNodeBudget, foldKinds: true);
                Assert.True(result.Nodes <= BoardSolver.DefaultNodeBudget);
                if (result.Answer != SolverAnswer.Yes)
                    continue;
                yes++;
                Fold(board);
                AssertClears(board, strategy, result.Plan);
            }
            // Nearly every deal is cleared within the bound (measured in the solver benchmark).
            Assert.True(yes >= 8, $"{yes} of 10 {rows} x {cols} deals cleared");
        }
    }

    /// <summary>
    /// Crossed pairs that can never be joined. The block is A at (r, c) and (r+1, c+1), B at (r, c+1) and
    /// (r+1, c), the only tiles of the two kinds. While the four stay, A cannot be joined: a path with one
    /// turn turns at (r, c+1) or (r+1, c), both B; a path with two turns whose middle segment is vertical at
    /// column x runs along row r from column c to x and along row r+1 from x to c+1, so it passes (r, c+1)
    /// when x &gt; c and (r+1, c) when x &lt;= c; with a horizontal middle segment the same holds with rows
    /// and columns exchanged. B is the mirror image. So no block tile is ever removed, and the block is put
    /// where no collapse moves it: a gap moves only the cells between it and the far end of its part, and
    /// the block sits at the end of its lines (or parts) towards which tiles slide, with only block tiles
    /// between it and that end, so any gap on its lines is farther out than the block. On the 4 x 4 interior
    /// the middle of every line is 2, so for the two-part strategies the block fills the lower part of its
    /// lines. The other twelve tiles are six joinable pairs, so the search has work to do before it can say No.
    /// </summary>
    [Theory]
    [InlineData(GameStrategy.Normal, 1, 1)]
    [InlineData(GameStrategy.Bottom, 1, 1)]
    [InlineData(GameStrategy.Top, 3, 1)]
    [InlineData(GameStrategy.Left, 1, 1)]
    [InlineData(GameStrategy.Right, 1, 3)]
    [InlineData(GameStrategy.LeftAndRight, 1, 1)]
    [InlineData(GameStrategy.TopAndBottom, 1, 1)]
    [InlineData(GameStrategy.XCenter, 1, 1)]
    [InlineData(GameStrategy.YCenter, 1, 1)]
    public void Says_no_to_crossed_pairs_that_no_collapse_moves(GameStrategy strategy, int r, int c)
    {
        var board = new int[6, 6];
        var kind = 3;
        var filled = 0;
        foreach (var (i, j) in Boards.Interior(board))
        {
            if (i >= r && i <= r + 1 && j >= c && j <= c + 1)
                continue;
            board[i, j] = kind;
            if (++filled % 2 == 0)
                kind++;
        }
        board[r, c] = board[r + 1, c + 1] = 1;
        board[r, c + 1] = board[r + 1, c] = 2;
        Assert.False(BruteForce(board, StrategyFactory.CreateInstance(strategy), new Dictionary<string, bool>()));

        var result = new BoardSolver().Solve(board, strategy, Unbounded);

        Assert.Equal(SolverAnswer.No, result.Answer);
        Assert.True(result.Nodes > 1, "the search stopped before trying the joinable pairs");
    }

    [Theory]
    [MemberData(nameof(EveryStrategy))]
    public void Says_no_to_a_lone_crossed_block(GameStrategy strategy)
    {
        // The block above on a 2 x 2 interior: nothing can be joined at all.
        var board = Boards.With(4, 4, (1, 1, 1), (2, 2, 1), (1, 2, 2), (2, 1, 2));

        var result = new BoardSolver().Solve(board, strategy);

        Assert.Equal(SolverAnswer.No, result.Answer);
        Assert.Empty(result.Plan);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Says_unknown_when_the_bound_is_too_small(int budget)
    {
        var board = CoreGame.CreateMatrix(12, 10, new SeededRandom(5));
        var solver = new BoardSolver();
        Assert.Equal(SolverAnswer.Yes, solver.Solve(board, GameStrategy.Bottom).Answer);

        var result = solver.Solve(board, GameStrategy.Bottom, budget);

        Assert.Equal(SolverAnswer.Unknown, result.Answer);
        Assert.Empty(result.Plan);
        Assert.Equal(budget, result.Nodes);
    }

    public static TheoryData<int[,], bool, SolverAnswer, int> SmallCases() => new()
    {
        // An empty board is cleared by doing nothing.
        { new int[7, 12], false, SolverAnswer.Yes, 0 },
        // A kind with an odd number of tiles can never be cleared, however it lies.
        { Boards.With(7, 12, (1, 1, 4), (1, 2, 4), (1, 3, 4)), false, SolverAnswer.No, 0 },
        // 1 and 19 differ as dealt, but the view folds 19 into 1.
        { Boards.With(7, 12, (1, 1, 1), (3, 7, 19)), false, SolverAnswer.No, 0 },
        { Boards.With(7, 12, (1, 1, 1), (3, 7, 19)), true, SolverAnswer.Yes, 1 },
    };

    [Theory]
    [MemberData(nameof(SmallCases))]
    public void Decides_small_cases(int[,] board, bool foldKinds, SolverAnswer answer, int pairs)
    {
        var result = new BoardSolver().Solve(board, GameStrategy.Normal, foldKinds: foldKinds);

        Assert.Equal(answer, result.Answer);
        Assert.Equal(pairs, result.Plan.Count);
    }

    [Fact]
    public void Deals_until_a_board_can_be_cleared()
    {
        var strategy = StrategyFactory.CreateInstance(GameStrategy.Left);
        var solver = new BoardSolver();

        // Seed 17's first deal cannot be shown clearable under Left; its second can.
        var deal = ClearableDeal.Deal(7, 12, strategy, new SeededRandom(17), solver, foldKinds: true);

        Assert.True(deal.Clearable);
        Assert.Equal(2, deal.Deals);
        // The deal is the one the generator made at that draw, untouched.
        var replay = new SeededRandom(17);
        Assert.NotEqual(SolverAnswer.Yes, solver.Solve(CoreGame.CreateMatrix(7, 12, replay), strategy, foldKinds: true).Answer);
        Assert.Equal(CoreGame.CreateMatrix(7, 12, replay), deal.Matrix);
        var plan = solver.Solve(deal.Matrix, strategy, foldKinds: true).Plan;
        var folded = (int[,])deal.Matrix.Clone();
        Fold(folded);
        AssertClears(folded, GameStrategy.Left, plan);
    }

    [Fact]
    public void Keeps_the_last_deal_when_none_can_be_shown_clearable()
    {
        var deal = ClearableDeal.Deal(7, 12, new NormalStrategy(), new SeededRandom(8), new BoardSolver(), foldKinds: false,
            maxDeals: 3, nodeBudget: 0);

        Assert.False(deal.Clearable);
        Assert.Equal(3, deal.Deals);
        var replay = new SeededRandom(8);
        CoreGame.CreateMatrix(7, 12, replay);
        CoreGame.CreateMatrix(7, 12, replay);
        Assert.Equal(CoreGame.CreateMatrix(7, 12, replay), deal.Matrix);
    }

    // Replays a plan under the real rules: every pair joinable when its turn comes, the collapse applied,
    // and nothing left at the end.
    private static void AssertClears(int[,] board, GameStrategy strategy, IReadOnlyList<(Cell Cell1, Cell Cell2)> plan)
    {
        var matrix = (int[,])board.Clone();
        var rules = StrategyFactory.CreateInstance(strategy)!;
        Assert.Equal(Boards.Interior(matrix).Count(p => matrix[p.Row, p.Col] != 0), 2 * plan.Count);
        foreach (var (cell1, cell2) in plan)
        {
            Assert.NotEmpty(CoreGame.GetWayBetweenTwoCell(matrix, cell1, cell2));
            rules.DoPair(matrix, cell1, cell2);
        }
        Assert.All(Boards.Interior(matrix), p => Assert.Equal(0, matrix[p.Row, p.Col]));
    }

    // Every order of every joinable pair, with the boards already found hopeless remembered by their text.
    private static bool BruteForce(int[,] matrix, IGameStrategy? strategy, Dictionary<string, bool> seen)
    {
        var tiles = Boards.Interior(matrix).Where(p => matrix[p.Row, p.Col] != 0).ToList();
        if (tiles.Count == 0)
            return true;
        var key = string.Join(",", matrix.Cast<int>());
        if (seen.TryGetValue(key, out var known))
            return known;
        var clearable = false;
        for (var x = 0; x < tiles.Count && !clearable; x++)
        {
            for (var y = x + 1; y < tiles.Count && !clearable; y++)
            {
                var cell1 = new Cell(tiles[x].Row, tiles[x].Col);
                var cell2 = new Cell(tiles[y].Row, tiles[y].Col);
                if (CoreGame.GetWayBetweenTwoCell(matrix, cell1, cell2).Count == 0)
                    continue;
                var next = (int[,])matrix.Clone();
                if (strategy is null)
                    next[cell1.row, cell1.col] = next[cell2.row, cell2.col] = 0;
                else
                    strategy.DoPair(next, cell1, cell2);
                clearable = BruteForce(next, strategy, seen);
            }
        }
        seen[key] = clearable;
        return clearable;
    }

    // Pairs of kinds 1..kinds on shuffled interior cells, `empty` cells left over.
    private static int[,] Deal(Random random, int rows, int cols, int kinds, int empty)
    {
        var matrix = new int[rows, cols];
        var cells = Boards.Interior(matrix).OrderBy(_ => random.Next()).ToList();
        for (var n = 0; n + 1 < cells.Count - empty; n += 2)
        {
            var kind = random.Next(1, kinds + 1);
            matrix[cells[n].Row, cells[n].Col] = kind;
            matrix[cells[n + 1].Row, cells[n + 1].Col] = kind;
        }
        return matrix;
    }

    private static void Fold(int[,] matrix)
    {
        foreach (var (r, c) in Boards.Interior(matrix))
        {
            if (matrix[r, c] > 18)
                matrix[r, c] -= 18;
        }
    }
}
