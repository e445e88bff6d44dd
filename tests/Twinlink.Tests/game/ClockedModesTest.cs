/*
 * Drives games on the rig's simulated time and checks when the clock runs, stops, refills and ends
 * the game. StepSeconds moves time on, while remainTime, the state and the view's recorded fills
 * and dialogs show the result. The later tests make the board stuck with
 * TimeModeManagerTest.MakeStuck and call CheckGameState themselves, which ends the game or spends
 * a shuffle at once.
 */
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>The clocks of survival and challenge, and their absence in the other two modes.</summary>
[Collection("Singletons")]
public sealed class ClockedModesTest
{
    [Theory]
    [InlineData(GameMode.Survival, DifficultLevel.Normal, 480f)]
    [InlineData(GameMode.Survival, DifficultLevel.Hard, 720f)]
    [InlineData(GameMode.Challenge, DifficultLevel.Normal, 240f)]
    [InlineData(GameMode.Challenge, DifficultLevel.Hard, 360f)]
    public void The_clock_counts_down_stands_still_while_paused_and_ends_the_game_once(GameMode mode, DifficultLevel difficulty, float clock)
    {
        using var rig = new GameRig(31);
        var manager = rig.Start(mode, difficulty);

        rig.Host.StepSeconds(10);
        Assert.Equal(clock - 10, manager.remainTime, 0.05f);
        // The view gets the share of the clock that is left, for example 470 / 480 = 0.979 after
        // ten seconds of normal survival.
        Assert.Equal(manager.remainTime / clock, rig.View.CountDownFills[^1], 0.001f);

        manager.isPause = true;
        // The number of fills is kept to show that a paused clock also sends the view nothing.
        var fills = rig.View.CountDownFills.Count;
        rig.Host.StepSeconds(30);
        Assert.Equal(clock - 10, manager.remainTime, 0.05f);
        Assert.Equal(fills, rig.View.CountDownFills.Count);
        manager.isPause = false;

        // Leaves half a second, so the game is seen alive just before zero and over just after it.
        rig.Host.StepSeconds(clock - 10 - 0.5f);
        Assert.False(manager.IsGameOver);
        rig.Host.StepSeconds(1);
        Assert.True(manager.IsGameOver);
        Assert.Equal(GameState.EndGame, manager.State);
        // Time runs on after the end to show that the sound and the dialog do not come again.
        rig.Host.StepSeconds(5);
        Assert.Equal(1, rig.Count(GameSounds.Lose));
        Assert.Equal(1, rig.View.LoseDialogs);
        Assert.True(manager.remainTime <= 0);
    }

    [Theory]
    [InlineData(GameMode.Time, DifficultLevel.Normal)]
    [InlineData(GameMode.Leisure, DifficultLevel.Hard)]
    public void Time_and_leisure_games_never_run_out_of_time(GameMode mode, DifficultLevel difficulty)
    {
        using var rig = new GameRig(9);
        var manager = rig.Start(mode, difficulty);
        rig.Host.StepSeconds(3600);
        Assert.Equal(GameState.EnterLevel, manager.State);
        // These modes keep remainTime at zero, so zero alone must not count as time run out.
        Assert.Equal(0f, manager.remainTime);
        Assert.Empty(rig.View.CountDownFills);
    }

    [Theory]
    [InlineData(GameMode.Survival, 100f)]
    [InlineData(GameMode.Challenge, 240f)]
    public void A_cleared_board_keeps_the_survival_clock_and_refills_the_challenge_clock(GameMode mode, float expected)
    {
        using var rig = new GameRig(32);
        var manager = rig.Start(mode, DifficultLevel.Normal);
        var player = new ScriptedPlayer(rig, manager);
        player.Play(int.MaxValue, () => manager.State == GameState.EndLevel);
        // The clock also runs during the wait for the next board. The delay is added so that
        // survival enters level 2 with about 100 seconds, whereas challenge is set back to its
        // full 240.
        manager.remainTime = 100f + GameManager.NextLevelDelay;

        rig.Host.StepSeconds(GameManager.NextLevelDelay + 0.05f);
        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.Equal(2, manager.level);
        Assert.Equal(expected, manager.remainTime, 0.1f);
    }

    [Fact]
    public void The_clock_runs_through_the_reshuffle_notice_and_a_lost_game_is_not_revived()
    {
        using var rig = new GameRig(33);
        var manager = rig.Start(GameMode.Survival, DifficultLevel.Normal);
        TimeModeManagerTest.MakeStuck(manager);
        // One second is shorter than the reshuffle notice, so the clock runs out during ResetMap.
        // The three seconds stepped below also outlast the notice, whose end must not bring back
        // EnterLevel.
        manager.remainTime = 1f;
        manager.CheckGameState();
        Assert.Equal(GameState.ResetMap, manager.State);

        rig.Host.StepSeconds(3);
        Assert.Equal(GameState.EndGame, manager.State);
        Assert.Equal(1, rig.Count(GameSounds.Lose));
    }

    [Theory]
    [InlineData(GameMode.Leisure)]
    [InlineData(GameMode.Survival)]
    [InlineData(GameMode.Challenge)]
    public void A_stuck_board_without_shuffles_ends_these_modes_in_the_same_call(GameMode mode)
    {
        using var rig = new GameRig(34);
        var manager = rig.Start(mode, DifficultLevel.Normal);
        // The shuffles must be gone before CheckGameState runs. No frame is stepped after it, so
        // the state has to change within the call.
        manager.ShuffeNum = 0;
        TimeModeManagerTest.MakeStuck(manager);
        manager.CheckGameState();
        Assert.Equal(GameState.EndGame, manager.State);
        Assert.Equal(1, rig.View.LoseDialogs);
    }

    [Theory]
    [InlineData(GameMode.Leisure)]
    [InlineData(GameMode.Challenge)]
    public void A_stuck_board_with_a_shuffle_spends_it_and_updates_the_guide(GameMode mode)
    {
        using var rig = new GameRig(35);
        var manager = rig.Start(mode, DifficultLevel.Normal);
        var shuffles = manager.ShuffeNum;
        TimeModeManagerTest.MakeStuck(manager);
        manager.CheckGameState();
        Assert.Equal(GameState.ResetMap, manager.State);
        Assert.Equal(shuffles - 1, manager.ShuffeNum);
        // This is the guide's text when no pair is known, as on a stuck board.
        Assert.Equal(["(1,0)-(1,0)"], rig.View.GuideTexts);
        rig.Host.StepSeconds(2.1f);
        Assert.Equal(GameState.EnterLevel, manager.State);
    }
}
