/*
 * Runs time-mode games on a GameRig, whose host advances time only when a test steps it, and
 * checks how stuck boards, the last pair, the best score and the manager's lifetime are handled.
 * The tests put the manager into a chosen situation by writing its fields, or play real moves
 * through ScriptedPlayer, then call CheckGameState or step time and read the state back. MakeStuck
 * must come before CheckGameState, because it supplies both the board and the Matching state that
 * the check starts from.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Tests.Game;

/// <summary>
/// Settings and TimeModeManager.instance are static, so sharing this collection keeps xUnit from
/// running these tests in parallel with others that use them.
/// </summary>
[Collection("Singletons")]
public sealed class TimeModeManagerTest
{
    [Fact]
    public void Five_stuck_boards_are_reshuffled_and_the_sixth_ends_the_game_two_seconds_later()
    {
        using var rig = new GameRig(21);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        var shufflesLeft = new List<int>();

        for (var stuck = 1; stuck <= 6; stuck++)
        {
            MakeStuck(manager);
            // Counted before the check, so the later comparison proves that this round logged a
            // pass of its own.
            var passesLogged = rig.LogLines.Count(l => l.Text == "Reset map");
            manager.CheckGameState();
            if (stuck <= 5)
            {
                Assert.Equal(GameState.ResetMap, manager.State);
                shufflesLeft.Add(manager.ShuffeNum);
                // 1.9 s and then 0.2 s bracket the two-second notice: still ResetMap at 1.9, over
                // by 2.1.
                rig.Host.StepSeconds(1.9f);
                Assert.Equal(GameState.ResetMap, manager.State);
                rig.Host.StepSeconds(0.2f);
                Assert.Equal(GameState.EnterLevel, manager.State);
                Assert.NotEmpty(manager.currentPairCellIds);
                Assert.True(rig.LogLines.Count(l => l.Text == "Reset map") > passesLogged);
                Assert.NotEmpty(rig.View.Swaps);
                BoardInvariants.Check(manager, "after reshuffle " + stuck);
            }
        }

        Assert.Equal([4, 3, 2, 1, 0], shufflesLeft);
        // With no shuffle left, the sixth check leaves the state at Matching, and the loss comes
        // only after the delay.
        Assert.Equal(GameState.Matching, manager.State);
        rig.Host.StepSeconds(1.9f);
        Assert.False(manager.IsGameOver);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(GameState.EndGame, manager.State);
        Assert.Equal(1, rig.Count(GameSounds.Lose));
        Assert.Equal(1, rig.View.LoseDialogs);
        rig.Host.StepSeconds(5);
        Assert.Equal(1, rig.Count(GameSounds.Lose));
    }

    [Fact]
    public void The_last_pair_ends_the_level_at_once_without_a_search_or_a_shuffle()
    {
        using var rig = new GameRig(2);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        manager.pairNum = 0;
        // A marker entry: finding it unchanged afterwards shows that no pair search replaced it.
        manager.currentPairCellIds = new Dictionary<int, int> { [1] = 2 };
        manager.CheckGameState();
        Assert.Equal(GameState.EndLevel, manager.State);
        Assert.Equal(new Dictionary<int, int> { [1] = 2 }, manager.currentPairCellIds);
        Assert.Equal(5, manager.ShuffeNum);
        Assert.Empty(rig.View.GuideTexts);
    }

    [Fact]
    public void Bestscore_rises_only_above_the_stored_value_and_is_shared_by_both_slots()
    {
        using var rig = new GameRig(9);
        Settings.BestScore = 4;
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        var player = new ScriptedPlayer(rig, manager);

        // Each pair scores 2, so the totals run 2, 4, 6 against the stored 4, and only the third
        // move raises it.
        player.MakeMove();
        Assert.Equal(4, Settings.BestScore);
        player.MakeMove();
        Assert.Equal(4, Settings.BestScore);
        player.MakeMove();
        Assert.Equal(6, Settings.BestScore);

        Settings.SaveMode = 1;
        Assert.Equal(6, Settings.BestScore);
        Assert.False(Settings.Store.HasKey("bestscore1"));
    }

    [Fact]
    public void The_instance_is_set_on_the_first_frame_and_the_hint_offer_closes()
    {
        using var rig = new GameRig(9);
        // Create, unlike Start, leaves the first frame to the test, so the null instance can be
        // seen.
        var manager = (TimeModeManager)rig.Create(GameMode.Time);
        Assert.Null(TimeModeManager.instance);
        rig.Host.StepFrames(1);
        Assert.Same(manager, TimeModeManager.instance);

        var offer = new GameObject("SearchPopups");
        manager.SearchPopups = offer;
        manager.ClickOnExit();
        Assert.False(offer.ActiveSelf);

        EngineObject.Destroy(manager.GameObject);
        rig.Host.StepFrames(1);
        Assert.Null(TimeModeManager.instance);
    }

    internal static void MakeStuck(GameManager manager)
    {
        manager.matrix = Boards.Stuck(manager.row, manager.col);
        // The border cells hold no tiles: a 10 by 6 matrix has 8 * 4 / 2 = 16 pairs.
        manager.pairNum = (manager.row - 2) * (manager.col - 2) / 2;
        manager.StateMachineChange!(GameState.Matching, null);
    }
}
