using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Screens;

/// <summary>The line under the board while it waits: cleared, or about to be reshuffled.</summary>
[Collection("Singletons")]
public sealed class BoardNoticeTest
{
    [Fact]
    public void The_notice_says_why_the_board_waits_and_is_empty_while_it_plays()
    {
        using var rig = new BoardRig(41);
        rig.Host.StepFrames(1);
        Assert.DoesNotContain(BoardNotice.ReshuffleText, rig.Host.DrawnTexts());

        // A stuck board with shuffles left: the two-second reshuffle.
        var board = Twinlink.Tests.View.MapUILayoutTest.Board(7, 12, (1, 1, 5), (1, 2, 6), (2, 1, 6), (2, 2, 5), (4, 4, 3), (4, 5, 3));
        rig.UseBoard(board, GameStrategy.Normal, 3);
        rig.RemovePair(new Cell(4, 4), new Cell(4, 5));
        rig.Host.StepFrames(1);
        Assert.Equal(GameState.ResetMap, rig.Manager.State);
        Assert.Contains(BoardNotice.ReshuffleText, rig.Host.DrawnTexts());

        rig.Host.StepSeconds(2.1f);
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
        Assert.DoesNotContain(BoardNotice.ReshuffleText, rig.Host.DrawnTexts());
        rig.AssertTilesMatchMatrix("after the reshuffle");

        // The last pair: the cleared board waits for the next one.
        rig.UseBoard(Twinlink.Tests.View.MapUILayoutTest.Board(7, 12, (2, 2, 9), (2, 3, 9)), GameStrategy.Normal, 1);
        rig.RemovePair(new Cell(2, 2), new Cell(2, 3));
        rig.Host.StepFrames(1);
        Assert.Contains(BoardNotice.ClearedText, rig.Host.DrawnTexts());
        // The cleared board waits for the level-complete panel's button.
        rig.Host.StepSeconds(2.1f);
        Assert.Equal(GameState.EndLevel, rig.Manager.State);
        rig.PressNext();
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
        Assert.Equal(2, rig.Manager.level);
        Assert.Equal("Lv.2", rig.Map.LevelText!.Text);
        rig.AssertTilesMatchMatrix("the next board");
    }
}
