using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>How a move feels on the board: the "no path" shake of a refused equal pair, and a removed pair turning inside its cells.</summary>
[Collection("Singletons")]
public sealed class MapUIFeelTest
{
    // The 5s at (3,3) and (3,7) are walled in by tiles of kinds found nowhere else: equal, never joinable.
    // The 4s at (1,1) and (1,2) are neighbours; the 9 at (5,5) is alone of its kind.
    private static int[,] Fixture() => MapUILayoutTest.Board(7, 12,
        (3, 3, 5), (2, 3, 10), (4, 3, 11), (3, 2, 12), (3, 4, 13),
        (3, 7, 5), (2, 7, 14), (4, 7, 15), (3, 6, 16), (3, 8, 17),
        (1, 1, 4), (1, 2, 4), (5, 5, 9));

    private static BoardRig Rig(DifficultLevel difficulty = DifficultLevel.Normal)
    {
        var rig = new BoardRig(31, difficulty);
        var board = difficulty == DifficultLevel.Normal ? Fixture() : MapUILayoutTest.Board(12, 10, (1, 1, 4), (1, 2, 4), (5, 5, 9));
        rig.UseBoard(board, GameStrategy.Normal, 7);
        return rig;
    }

    /// <summary>How far each of the two tiles strays from its cell over the frames after the second tap, and where each ends.</summary>
    private static (float First, float Second, bool BothHome) Strays(BoardRig rig, (int R, int C) a, (int R, int C) b)
    {
        var (first, second) = (rig.Tile(a.R, a.C), rig.Tile(b.R, b.C));
        var (far1, far2) = (0f, 0f);
        for (var frame = 0; frame < 40; frame++)
        {
            far1 = MathF.Max(far1, Vector3.Distance(first.Transform.Position, rig.Map.cellsPos[a.R, a.C]));
            far2 = MathF.Max(far2, Vector3.Distance(second.Transform.Position, rig.Map.cellsPos[b.R, b.C]));
            rig.Host.StepFrames(1);
        }
        var home = first.Transform.Position == rig.Map.cellsPos[a.R, a.C] && second.Transform.Position == rig.Map.cellsPos[b.R, b.C];
        return (far1, far2, home);
    }

    [Theory]
    [InlineData(3, 3, 3, 7, true)]    // equal, no path: both shake
    [InlineData(1, 1, 1, 2, false)]   // equal and joined: removed, no shake
    [InlineData(3, 3, 5, 5, false)]   // not equal: the selection just moves
    [InlineData(3, 3, 3, 3, false)]   // the same tile twice
    public void Only_an_equal_pair_without_a_path_shakes_and_flashes(int r1, int c1, int r2, int c2, bool cue)
    {
        using var rig = Rig();
        var map = rig.Map;
        rig.TapCell(r1, c1);
        rig.PressCell(r2, c2);
        var (first, second) = (rig.Tile(r1, c1), rig.Tile(r2, c2));
        Assert.Equal(cue, map.IsShowingNoPath(first));
        Assert.Equal(cue, map.IsShowingNoPath(second));
        if (cue)
            Assert.Equal((map.colorNoPath, map.colorNoPath), (BoardRig.TintOf(first), BoardRig.TintOf(second)));

        var (far1, far2, home) = Strays(rig, (r1, c1), (r2, c2));

        Assert.Equal(cue, far1 > 0.03f);
        Assert.Equal(cue, far2 > 0.03f);
        Assert.True(far1 <= MapUI.NoPathShakeReach + 1e-4f && far2 <= MapUI.NoPathShakeReach + 1e-4f);
        Assert.True(home, "both tiles back on their cells");
        Assert.False(map.IsShowingNoPath(first) || map.IsShowingNoPath(second));
        if (cue)
        {
            // The refusal keeps the rules: the second tile is now the selection, with its tint and the marker back on its cell.
            Assert.Equal((r2, c2), (map.firstSelectCell!.row, map.firstSelectCell.col));
            Assert.Equal(map.colorPress, BoardRig.TintOf(second));
            Assert.Equal(Color.White, BoardRig.TintOf(first));
            Assert.Equal(second.Transform.LocalPosition, map.imageTarget!.Transform.LocalPosition);
            Assert.Equal(GameState.EnterLevel, rig.Manager.State);
        }
    }

    [Fact]
    public void A_tap_elsewhere_during_the_shake_takes_the_selection_and_its_marker_away_for_good()
    {
        using var rig = Rig();
        var map = rig.Map;
        rig.TapCell(3, 3);
        rig.PressCell(3, 7);
        rig.Host.StepFrames(3);
        Assert.True(map.IsShowingNoPath(rig.Tile(3, 7)));

        rig.TapCell(5, 5);
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.Equal(rig.Tile(5, 5).Transform.LocalPosition, map.imageTarget!.Transform.LocalPosition);
            rig.Host.StepFrames(1);
        }
        Assert.False(map.IsShowingNoPath(rig.Tile(3, 7)));
        Assert.Equal((Color.White, Color.White, map.colorPress),
            (BoardRig.TintOf(rig.Tile(3, 3)), BoardRig.TintOf(rig.Tile(3, 7)), BoardRig.TintOf(rig.Tile(5, 5))));
    }

    [Theory]
    [InlineData(DifficultLevel.Normal)]   // cells twice as tall as wide: a card on its side would reach far into its neighbours
    [InlineData(DifficultLevel.Hard)]
    public void A_removed_pair_turns_inside_its_own_cells_with_the_selection_frame_turning_along(DifficultLevel difficulty)
    {
        using var rig = Rig(difficulty);
        var map = rig.Map;
        var tile = rig.Tile(1, 2);
        var restScale = tile.Transform.LocalScale;
        var face = tile.Transform.GetChild(0);
        var faceSize = face.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Bounds.Size * face.LocalScale;

        rig.TapCell(1, 1);
        rig.PressCell(1, 2);
        var turned = 0;
        while (tile.ActiveSelf)
        {
            var angle = tile.Transform.LocalRotation * MathF.PI / 180f;
            var (w, h) = (faceSize.X * tile.Transform.LocalScale.X, faceSize.Y * tile.Transform.LocalScale.Y);
            var across = (w * MathF.Abs(MathF.Cos(angle))) + (h * MathF.Abs(MathF.Sin(angle)));
            var up = (w * MathF.Abs(MathF.Sin(angle))) + (h * MathF.Abs(MathF.Cos(angle)));
            Assert.True(across <= map.cellWidth + 1e-4f && up <= map.cellHeight + 1e-4f,
                $"at {tile.Transform.LocalRotation:0.#} degrees the card is {across:0.###} x {up:0.###}, the cell {map.cellWidth:0.###} x {map.cellHeight:0.###}");
            // The frame on the second tile turns with it.
            Assert.Equal(tile.Transform.LocalRotation, map.imageTarget!.Transform.LocalRotation, 3);
            if (tile.Transform.LocalRotation > 45)
                turned++;
            rig.Host.StepFrames(1);
        }
        Assert.True(turned > 0, "the turn went past 45 degrees");

        rig.Host.StepUntil(() => rig.Manager.State == GameState.EnterLevel, 30);
        Assert.Equal(restScale, tile.Transform.LocalScale);
        Assert.Equal(0f, tile.Transform.LocalRotation);
        Assert.Equal(0f, map.imageTarget!.Transform.LocalRotation);
    }
}
