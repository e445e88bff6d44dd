/*
 * Plays the time-mode screen from level 1 to level 4 with the solver choosing the pairs, then
 * reads the game's counters, the log and the autoplayer's tallies to show that the plans alone
 * cleared three boards.
 */
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>The autoplayer following the solver's plans on the time-mode screen, through taps alone.</summary>
[Collection("Singletons")]
public sealed class AutoPlayerPlanTest
{
    [Theory]
    [InlineData(DifficultLevel.Normal, 4)]
    [InlineData(DifficultLevel.Hard, 6)]
    public void With_clearable_deals_the_plans_clear_every_board_without_a_reshuffle(DifficultLevel board, int seed)
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        host.RethrowComponentErrors = true;
        GameScreens.RegisterAll();
        GameRandom.Current = new SeededRandom(seed);
        // Global settings and the seeded random source are set before the game opens, so that the
        // first deal already follows them.
        Settings.OnlyClearableDeals = true;
        TimeModeScene.OpenNewGame(board);
        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), seed);
        player.Choice = () => AutoPlayChoice.Solver;

        // Three boards: the plain one, then the ones that collapse down and up.
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<TimeModeManager>() is { level: 4 }, 20_000), "three boards were not cleared");

        var manager = EngineObject.FindObjectOfType<TimeModeManager>()!;
        Assert.Equal(5, manager.ShuffeNum);
        Assert.DoesNotContain(host.LogLines, l => l.Message.Contains("Reset map", StringComparison.Ordinal));
        // Inside its border a hard board is 10 x 8, so 80 tiles or 40 pairs, and a normal one 5 x
        // 10, so 25 pairs; three boards take at least 120 or 75.
        Assert.True(player.PairsTapped >= 3 * (board == DifficultLevel.Hard ? 40 : 25));
        // A pair tapped outside a plan would make these two counts differ.
        Assert.Equal(player.PairsTapped, player.PlannedPairs);
        Assert.Equal(3, player.NextPresses);
    }
}
