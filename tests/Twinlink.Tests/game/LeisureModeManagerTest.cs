using Twinlink.Board;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

[Collection("Singletons")]
public sealed class LeisureModeManagerTest
{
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
        var (key, value) = manager.currentPairCellIds.First();

        manager.DoPair(BaseUtil.GetCellById(key, manager.row, manager.col), BaseUtil.GetCellById(value, manager.row, manager.col));

        Assert.Equal(after, manager.balancePoint);
        Assert.Equal(shuffles + shufflesGained, manager.ShuffeNum);
        Assert.Equal(2, manager.score);
        Assert.Equal(after / 8000f, rig.View.CountDownFills[^1], 0.0001f);
    }
}
