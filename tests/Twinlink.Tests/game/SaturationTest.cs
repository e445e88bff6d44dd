/*
 * Pushes scores, hints, shuffles and stored counters to the ends of the integer range and checks
 * that they stay there. The game tests set a value near the limit and then let the normal rules
 * add to it, by joining a pair or entering a level. The store tests run one Settings operation
 * against a temporary store in memory.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>
/// The score and the item counters stop at the largest integer instead of wrapping, so a long game
/// is saved as it stands and resumed at the next start instead of being thrown away.
/// </summary>
[Collection("Singletons")]
public sealed class SaturationTest
{
    /// <summary>
    /// A wrapped score would be negative, and a record with a negative score is refused on resume,
    /// so this test follows the value from the board through the store and back.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Time)]
    [InlineData(GameMode.Leisure)]
    [InlineData(GameMode.Survival)]
    [InlineData(GameMode.Challenge)]
    public void The_score_stops_at_the_largest_integer_and_the_saved_game_still_resumes(GameMode mode)
    {
        using var rig = new GameRig(71);
        var manager = rig.Start(mode, DifficultLevel.Normal);
        // One below the limit: the first pair has to be cut short at the limit, and the second has
        // to leave it there.
        manager.score = int.MaxValue - 1;

        JoinAPair(manager);
        Assert.Equal(int.MaxValue, manager.score);
        JoinAPair(manager);
        Assert.Equal(int.MaxValue, manager.score);

        manager.SaveGame();
        Assert.Equal(int.MaxValue, Settings.Score);
        // Starts a second manager in the same rig, which reads the record just written.
        var resumed = rig.Start(mode, DifficultLevel.Normal, saved: true);
        Assert.False(rig.Logged("cannot be resumed"));
        Assert.Equal(int.MaxValue, resumed.score);
    }

    [Fact]
    public void A_new_level_adds_no_hint_past_the_largest_integer()
    {
        using var rig = new GameRig(72);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        manager.level = 2;
        manager.SearchNum = int.MaxValue;

        // Enters the state directly, without clearing a board. The level going from 2 to 3 proves
        // that the step ran although the hint count stayed.
        manager.StateMachineEnter_CreateNextLevel(GameState.EndLevel, null);

        Assert.Equal(3, manager.level);
        Assert.Equal(int.MaxValue, manager.SearchNum);
    }

    [Fact]
    public void A_free_leisure_shuffle_adds_nothing_past_the_largest_integer()
    {
        using var rig = new GameRig(73);
        var manager = (LeisureModeManager)rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        manager.ShuffeNum = int.MaxValue;
        manager.balancePoint = Consts.neededScoreNumToExchange - 1;

        JoinAPair(manager);

        Assert.Equal(int.MaxValue, manager.ShuffeNum);
        // The exchange still takes its points when the shuffle count is full: one point short plus
        // increaseScore leaves increaseScore - 1.
        Assert.Equal(manager.increaseScore - 1, manager.balancePoint);
    }

    /// <summary>
    /// Columns are the operation, the stored value, the amount and the result. Adding 5 to one
    /// below the maximum stops at the maximum, and spending 5 from one above the minimum stops at
    /// the minimum; 7 + 3 = 10 and 4 - 1 = 3 show plain sums inside the range.
    /// </summary>
    public static TheoryData<string, int, int, int> StoredCounters => new()
    {
        { nameof(Settings.AddSearch), int.MaxValue - 1, 5, int.MaxValue },
        { nameof(Settings.AddShuffe), int.MaxValue, 1, int.MaxValue },
        { nameof(Settings.AddTime), int.MaxValue - 3, 3, int.MaxValue },
        { nameof(Settings.AddTime), 7, 3, 10 },
        { nameof(Settings.SpendSearch), int.MinValue + 1, 5, int.MinValue },
        { nameof(Settings.SpendShuffe), 4, 1, 3 },
        { nameof(Settings.SpendTime), int.MinValue, 1, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(StoredCounters))]
    public void The_stored_counters_stop_at_the_ends_of_the_range(string operation, int stored, int amount, int expected)
    {
        // No rig is used here, so the test keeps the shared store and puts it back in the finally
        // block even when the assertion fails.
        var previous = Settings.Store;
        Settings.Store = new MemoryPrefsStore();
        try
        {
            // Picks setter, getter and operation for the same counter, so the steps below serve
            // all the rows. SpendTime is the default arm, so an unknown name would run as
            // SpendTime.
            var (set, get, apply) = operation switch
            {
                nameof(Settings.AddSearch) => Counter(v => Settings.SearchNum = v, () => Settings.SearchNum, Settings.AddSearch),
                nameof(Settings.SpendSearch) => Counter(v => Settings.SearchNum = v, () => Settings.SearchNum, Settings.SpendSearch),
                nameof(Settings.AddShuffe) => Counter(v => Settings.ShuffeNum = v, () => Settings.ShuffeNum, Settings.AddShuffe),
                nameof(Settings.SpendShuffe) => Counter(v => Settings.ShuffeNum = v, () => Settings.ShuffeNum, Settings.SpendShuffe),
                nameof(Settings.AddTime) => Counter(v => Settings.TimeNum = v, () => Settings.TimeNum, Settings.AddTime),
                _ => Counter(v => Settings.TimeNum = v, () => Settings.TimeNum, Settings.SpendTime),
            };
            set(stored);
            apply(amount);
            Assert.Equal(expected, get());
        }
        finally
        {
            Settings.Store = previous;
        }
    }

    /// <summary>
    /// Exists for its parameter types: they give the lambdas and method groups a delegate type,
    /// which a bare tuple assigned to var would not.
    /// </summary>
    private static (Action<int>, Func<int>, Action<int>) Counter(Action<int> set, Func<int> get, Action<int> apply) => (set, get, apply);

    /// <summary>Joins the board's first joinable pair through the mode's rules.</summary>
    private static void JoinAPair(GameManager manager)
    {
        // Pairs are worked out from the board as it stands, so a second call does not pick tiles
        // that are already gone. First throws if nothing can be joined.
        var pair = CoreGame.GetAvailablePair(manager.matrix!).First();
        var cell1 = BaseUtil.GetCellById(pair.Key, manager.row, manager.col);
        var cell2 = BaseUtil.GetCellById(pair.Value, manager.row, manager.col);
        manager.DoPair(cell1, cell2);
    }
}
