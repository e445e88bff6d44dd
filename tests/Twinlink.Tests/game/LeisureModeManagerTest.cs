/*
 * Plays leisure-mode games to pin down two rules: points that buy free shuffles, and an undo
 * history with what fills, empties and blocks it. A test builds a GameRig with a fixed seed,
 * starts a game, then acts through DoPair, a ScriptedPlayer or a forced state change. The nested
 * Snapshot record copies the board and the counters into a value, so a state taken before a move
 * can be compared with the one an undo gives back. Boards handed to the view, its refresh count
 * and the stored record are checked along with the manager.
 */
using System.Reflection;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. That matters here
/// because a rig replaces statics such as GameRandom.Current.
/// </summary>
[Collection("Singletons")]
public sealed class LeisureModeManagerTest
{
    /// <summary>
    /// A pair adds 2 points to the balance. 7998 + 2 reaches 8000 exactly and leaves 0; 7999 + 2 is
    /// 8001, so one shuffle is bought and 1 point is carried over; 5002 buys nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(7998, 0, 1)]
    [InlineData(7999, 1, 1)]
    [InlineData(5000, 5002, 0)]
    public void Every_8000_points_buy_a_shuffle_and_the_bar_shows_the_progress(int before, int after, int shufflesGained)
    {
        using var rig = new GameRig(41);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        manager.balancePoint = before;
        var shuffles = manager.ShuffeNum;
        // The seed fixes the deal, so the first joinable pair is the same on each run. Key and
        // value are cell ids, which need the board's size to become cells.
        var (key, value) = manager.currentPairCellIds.First();

        manager.DoPair(BaseUtil.GetCellById(key, manager.row, manager.col), BaseUtil.GetCellById(value, manager.row, manager.col));

        Assert.Equal(after, manager.balancePoint);
        Assert.Equal(shuffles + shufflesGained, manager.ShuffeNum);
        Assert.Equal(2, manager.score);
        // The last fill drawn must use the balance after the exchange: a balance of 1 shows
        // 1/8000, not a full bar.
        Assert.Equal(after / 8000f, rig.View.CountDownFills[^1], 0.0001f);
    }

    public static TheoryData<int, int> StrategiesAndBalances()
    {
        // Every collapse strategy; on one of them the undone pair is the one that earned a free shuffle.
        var data = new TheoryData<int, int>();
        // Levels 1 to 9 run with an empty balance. The two extra rows start 2 and 1 points short
        // of 8000, so the first of the three moves crosses the threshold.
        for (var level = 1; level <= 9; level++)
            data.Add(level, 0);
        data.Add(2, 7998);
        data.Add(6, 7999);
        return data;
    }

    /// <summary>
    /// Takes a snapshot before each of three moves, then undoes them from the last to the first and
    /// expects the matching snapshot each time.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrategiesAndBalances))]
    public void Undo_restores_the_game_as_it_was_before_each_pair(int level, int balance)
    {
        using var rig = new GameRig(43);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        // The level is set before NewGame so that the new board is played with it. Balance and
        // hints are set after, so nothing the deal does can change them.
        manager.level = level;
        manager.NewGame();
        manager.balancePoint = balance;
        manager.SearchNum = 4;
        var player = new ScriptedPlayer(rig, manager);
        var before = new List<Snapshot>();
        for (var move = 0; move < 3; move++)
        {
            // before[0] is the dealt board and before[2] the one ahead of the last move, which is
            // why the undo loop counts down from 2.
            before.Add(Snapshot.Of(manager));
            Assert.True(player.MakeMove());
            Assert.Equal(GameState.EnterLevel, manager.State);
        }
        Assert.Equal(3, manager.UndoSteps);
        // Only the first move can earn a shuffle: from 7998 the balance goes to 0, then 2, then 4.
        if (balance > 0)
            Assert.Equal(before[0].Shuffles + 1, manager.ShuffeNum);

        for (var step = 2; step >= 0; step--)
        {
            var refreshes = rig.View.Refreshes;
            Assert.True(manager.CanUndo);

            Assert.True(manager.Undo());

            Assert.Equal(before[step], Snapshot.Of(manager));
            // The view draws from the array it was handed. If the undo left the manager on another
            // array, the screen would keep showing the old board.
            Assert.Same(rig.View.Boards[^1].Matrix, manager.matrix);
            Assert.Equal(refreshes + 1, rig.View.Refreshes);
            Assert.Equal((float)before[step].Balance / Consts.neededScoreNumToExchange, rig.View.CountDownFills[^1], 0.0001f);
            // Saved as restored.
            var saved = Settings.ReadSavedGame();
            // The test never calls SaveGame, so the undo itself has to write the restored game to
            // the store.
            Assert.Equal(manager.matrix!.Cast<int>(), saved.Matrix);
            Assert.Equal((before[step].Score, before[step].Pairs, before[step].Shuffles), (saved.Score, saved.PairNum, saved.ShuffeNum));
        }
        // With the history used up, Undo reports false and must leave the game untouched.
        Assert.False(manager.CanUndo);
        Assert.False(manager.Undo());
        Assert.Equal(before[0], Snapshot.Of(manager));
    }

    /// <summary>
    /// Plays a long run and undoes until Undo returns false. The number of steps must equal the
    /// pairs joined, and the end must be the board as dealt.
    /// </summary>
    [Fact]
    public void Undo_goes_back_as_many_pairs_as_the_board_has_lost_and_no_further()
    {
        using var rig = new GameRig(44);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        var dealt = Snapshot.Of(manager);
        var player = new ScriptedPlayer(rig, manager) { Choice = () => PairChoice.Best };
        // Until the board is nearly cleared or stuck; a stuck board's reshuffle would clear the history.
        while (manager.pairNum > 1 && CoreGame.GetAvailablePair(manager.matrix!).Count > 0 && manager.State == GameState.EnterLevel)
            Assert.True(player.MakeMove());
        var played = player.Moves;
        // Guards against a run that gets stuck early, which would make the comparison below prove
        // little.
        Assert.True(played >= 10, $"only {played} pairs played");
        Assert.Equal(played, manager.UndoSteps);

        var undone = 0;
        while (manager.Undo())
            undone++;

        Assert.Equal(played, undone);
        Assert.Equal(dealt, Snapshot.Of(manager));
    }

    [Fact]
    public void A_shuffle_or_a_new_board_clears_the_history()
    {
        using var rig = new GameRig(45);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        var player = new ScriptedPlayer(rig, manager);

        Assert.True(player.MakeMove());
        Assert.True(manager.ResetMap());
        Assert.False(manager.CanUndo);
        // Taken after the shuffle, so the refused undo is measured against the shuffled board and
        // not the earlier one.
        var shuffled = Snapshot.Of(manager);
        Assert.False(manager.Undo());
        Assert.Equal(shuffled, Snapshot.Of(manager));

        Assert.True(player.MakeMove());
        Assert.True(manager.CanUndo);
        manager.NewGame();
        Assert.Equal(0, manager.UndoSteps);
        Assert.False(manager.CanUndo);
    }

    /// <summary>
    /// Joining the only joinable pair leaves a stuck board. The history survives while the notice
    /// shows, though it cannot be used, and is gone once the reshuffle has run.
    /// </summary>
    [Fact]
    public void The_automatic_reshuffle_of_a_stuck_board_clears_the_history()
    {
        using var rig = new GameRig(46);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        // Level 1, nothing slides: one joinable pair beside crossed pairs that can never be joined, so the
        // board is stuck once the pair is gone.
        var board = manager.matrix!;
        Array.Clear(board);
        board[1, 1] = board[1, 2] = 5;
        board[2, 4] = board[3, 5] = 1;
        board[2, 5] = board[3, 4] = 2;
        // The manager does not learn of cells edited by hand, so its count and pair list are set
        // to match: six tiles are three pairs, of which one can be joined.
        manager.pairNum = 3;
        manager.currentPairCellIds = CoreGame.GetAvailablePair(board);

        Assert.True(new ScriptedPlayer(rig, manager).MakeMove());

        Assert.Equal(GameState.ResetMap, manager.State);
        Assert.Equal(1, manager.UndoSteps);
        // No taking back during the notice.
        Assert.False(manager.CanUndo);

        // The extra 0.1 s carries the game safely past the end of the notice.
        rig.Host.StepSeconds(GameManager.ResetMapNoticeDelay + 0.1f);

        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.Equal(0, manager.UndoSteps);
        Assert.False(manager.Undo());
    }

    [Theory]
    [InlineData(GameState.Matching)]
    [InlineData(GameState.EndLevel)]
    [InlineData(GameState.EndGame)]
    public void Undo_waits_for_play_to_wait_for_a_move(GameState state)
    {
        using var rig = new GameRig(47);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        Assert.True(new ScriptedPlayer(rig, manager).MakeMove());
        var played = Snapshot.Of(manager);

        // Forces the state directly. One undo step is on record by now, so a refusal can only come
        // from the state.
        manager.StateMachineChange!(state, null);

        Assert.False(manager.CanUndo);
        Assert.False(manager.Undo());
        // The expected board is replaced by the current one, so this compares the score, the
        // counters and the pair list, not the cells.
        Assert.Equal(played with { Board = manager.matrix!.Cast<int>().ToArray() }, Snapshot.Of(manager));
    }

    [Theory]
    [InlineData(typeof(GameManager))]
    [InlineData(typeof(TimeModeManager))]
    [InlineData(typeof(SurvivalModeManager))]
    [InlineData(typeof(ChallengeModeManager))]
    public void Only_leisure_mode_can_undo(Type mode)
    {
        // Non-public members are searched too, so an undo hidden in a base class as protected
        // would also be found.
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        Assert.Null(mode.GetMethod(nameof(LeisureModeManager.Undo), any));
        Assert.Null(mode.GetProperty(nameof(LeisureModeManager.CanUndo), any));
    }

    // What an undo must give back; the board as its cells, so that two snapshots compare by value.
    private sealed record Snapshot(int[] Board, int Score, int Balance, int Pairs, int Shuffles, int Searches, int Times, string Pair)
    {
        /// <summary>
        /// Cells are copied out row by row, so later moves cannot alter the snapshot. The pair list
        /// becomes text in its own order, such as "14-&gt;15;20-&gt;33", so a changed order counts
        /// as a difference.
        /// </summary>
        public static Snapshot Of(LeisureModeManager manager) => new(manager.matrix!.Cast<int>().ToArray(), manager.score,
            manager.balancePoint, manager.pairNum, manager.ShuffeNum, manager.SearchNum, manager.TimeNum,
            string.Join(";", manager.currentPairCellIds.Select(p => p.Key + "->" + p.Value)));

        /// <summary>
        /// The equality generated for a record would compare Board by reference, and two copies of
        /// the same board would differ.
        /// </summary>
        public bool Equals(Snapshot? other) => other is not null && Board.SequenceEqual(other.Board)
            && (Score, Balance, Pairs, Shuffles, Searches, Times, Pair) == (other.Score, other.Balance, other.Pairs, other.Shuffles, other.Searches, other.Times, other.Pair);

        /// <summary>
        /// Leaving out the board is allowed: equal snapshots still get equal hashes.
        /// </summary>
        public override int GetHashCode() => HashCode.Combine(Score, Balance, Pairs, Shuffles);
    }
}
