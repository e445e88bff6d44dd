/*
 * Covers the edges of reshuffling: a board that no pass can fix, a board with no tiles left, and
 * the single exchange of two cells that reports to the view. The first test swaps the random
 * source for NeverSwap once the game is dealt, then steps the host through the notice. Passes are
 * counted by their "Reset map" log lines.
 */
using Twinlink.Board;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>A reshuffle that cannot make a pair ends the game instead of spinning for ever.</summary>
[Collection("Singletons")]
public sealed class ReshuffleEndTest
{
    /// <summary>Never says "exchange", so a stuck board stays stuck through every pass.</summary>
    private sealed class NeverSwap : IRandomSource
    {
        /// <summary>
        /// Returns the highest value the range allows, so Range(0, 2) gives 1 on each call.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => maxExclusive - 1;
    }

    /// <summary>
    /// The second value is the wait between giving up and the end of the game: time mode takes 2
    /// seconds, the other modes end at once.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Time, 2f)]
    [InlineData(GameMode.Leisure, 0f)]
    [InlineData(GameMode.Survival, 0f)]
    [InlineData(GameMode.Challenge, 0f)]
    public void A_board_no_reshuffle_can_fix_ends_the_game_like_a_stuck_board_without_shuffles(GameMode mode, float delay)
    {
        using var rig = new GameRig(51);
        var manager = rig.Start(mode, DifficultLevel.Normal);
        TimeModeManagerTest.MakeStuck(manager);
        // Installed after Start, because the deal needs the seeded source.
        GameRandom.Current = new NeverSwap();

        manager.CheckGameState();
        Assert.Equal(GameState.ResetMap, manager.State);
        rig.Host.StepSeconds(GameManager.ResetMapNoticeDelay + 0.05f);
        // Just past the notice the modes part: with no delay the game is over, in time mode it is
        // still running.
        Assert.Equal(delay == 0, manager.IsGameOver);
        rig.Host.StepSeconds(delay);

        Assert.True(manager.IsGameOver);
        Assert.Equal(GameState.EndGame, manager.State);
        Assert.Empty(manager.currentPairCellIds);
        Assert.True(rig.Logged("Reset map gave up"));
        Assert.Equal(Reshuffle.MaxPasses, rig.LogLines.Count(l => l.Text == "Reset map"));
        Assert.Equal(1, rig.View.LoseDialogs);
        BoardInvariants.Check(manager, "after the reshuffle gave up");
    }

    [Fact]
    public void The_shuffle_item_on_a_cleared_board_changes_nothing_and_does_not_end_the_game()
    {
        using var rig = new GameRig(52);
        var manager = rig.Start(GameMode.Challenge, DifficultLevel.Normal);
        new ScriptedPlayer(rig, manager).Play(int.MaxValue, () => manager.State == GameState.EndLevel);

        // Clearing the board may have needed reshuffles of its own, so the count is taken here and
        // must not grow.
        var passes = rig.LogLines.Count(l => l.Text == "Reset map");
        Assert.True(manager.ResetMap());
        Assert.False(manager.IsGameOver);
        Assert.Equal(GameState.EndLevel, manager.State);
        Assert.Equal(passes, rig.LogLines.Count(l => l.Text == "Reset map"));
        Assert.Empty(manager.currentPairCellIds);
    }

    [Fact]
    public void Swap_exchanges_two_cells_and_tells_the_view()
    {
        using var rig = new GameRig(53);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        var a = new Cell(1, 1);
        var b = new Cell(5, 10);
        var (kindA, kindB) = (manager.matrix![1, 1], manager.matrix[5, 10]);
        manager.Swap(a, b);
        Assert.Equal((kindB, kindA), (manager.matrix[1, 1], manager.matrix[5, 10]));
        Assert.Equal([(a, b)], rig.View.Swaps);
    }
}
