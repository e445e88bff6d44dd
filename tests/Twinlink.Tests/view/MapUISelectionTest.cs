/*
 * Checks which cell a tap lands in and what it does to the selection, the tint, the marker and the
 * click sound. Each test starts from the same small board through Rig, taps through the rig or the
 * host at a screen point, and reads the result from the map. The cases differ in what is hit: a
 * tile, an empty interior cell, the border ring or a point beside the board. Only a tile is
 * expected to make the click sound.
 */
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>Taps turned into cells: the first and second selection, the tint, the marker and the click.</summary>
[Collection("Singletons")]
public sealed class MapUISelectionTest
{
    // (1,1) and (1,3) hold different kinds; (3,3) and (3,4) are a pair.
    private static int[,] Fixture() => MapUILayoutTest.Board(7, 12,
        (1, 1, 4), (1, 2, 9), (1, 3, 6), (3, 3, 5), (3, 4, 5), (5, 8, 9), (5, 9, 4), (5, 10, 6));

    /// <summary>
    /// Fixture makes a new matrix for each call, so no test sees changes another made. Its 8 tiles
    /// form the 4 pairs passed here.
    /// </summary>
    private static BoardRig Rig()
    {
        var rig = new BoardRig(11);
        rig.UseBoard(Fixture(), GameStrategy.Normal, 4);
        return rig;
    }

    [Fact]
    public void A_tap_selects_the_tile_under_it()
    {
        using var rig = Rig();
        rig.TapCell(1, 1);
        var map = rig.Map;
        Assert.Equal((1, 1), (map.firstSelectCell!.row, map.firstSelectCell.col));
        Assert.Null(map.secondSelectCell);
        Assert.Equal(map.colorPress, BoardRig.TintOf(rig.Tile(1, 1)));
        Assert.True(map.imageTarget!.ActiveSelf);
        Assert.Equal(rig.Tile(1, 1).Transform.LocalPosition, map.imageTarget.Transform.LocalPosition);
        Assert.Equal(1, rig.Count(SoundClips.Click));
    }

    [Theory]
    [InlineData(0.49f, 0f)]
    [InlineData(-0.49f, 0f)]
    [InlineData(0f, 0.49f)]
    [InlineData(0f, -0.49f)]
    public void A_tap_within_half_a_pitch_of_the_centre_lands_in_the_cell(float dx, float dy)
    {
        using var rig = Rig();
        var map = rig.Map;
        var camera = Camera.Main!;
        var centre = map.cellsPos[3, 3];
        // The offset is given in cells, so 0.49 stays just inside the half pitch where the
        // neighbour begins; in x that is 0.49 * 0.52031, about 0.255 world units.
        var point = camera.WorldToScreenPoint(centre + new System.Numerics.Vector3(dx * map.cellWidth, dy * map.cellHeight, 0));
        rig.Host.Tap(point);
        Assert.Equal((3, 3), (map.firstSelectCell!.row, map.firstSelectCell.col));
    }

    [Fact]
    public void A_tile_that_is_no_pair_takes_the_selection_over()
    {
        using var rig = Rig();
        rig.TapCell(1, 1);
        rig.TapCell(1, 3);
        var map = rig.Map;
        // The second tap makes its own cell the first selection as well, so both fields hold one
        // object and a following tap is compared with (1,3).
        Assert.Same(map.firstSelectCell, map.secondSelectCell);
        Assert.Equal((1, 3), (map.firstSelectCell!.row, map.firstSelectCell.col));
        Assert.Equal(Color.White, BoardRig.TintOf(rig.Tile(1, 1)));
        Assert.Equal(map.colorPress, BoardRig.TintOf(rig.Tile(1, 3)));
        Assert.Equal(rig.Tile(1, 3).Transform.LocalPosition, map.imageTarget!.Transform.LocalPosition);
        // No way was kept for the two different kinds, so there is nothing to draw and the state
        // does not change.
        Assert.Empty(map.cellsOnLine);
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
        Assert.Equal(2, rig.Count(SoundClips.Click));
        Assert.False(map.line!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_selected_tile_again_keeps_it_selected_and_clicks_again()
    {
        using var rig = Rig();
        rig.TapCell(3, 3);
        rig.TapCell(3, 3);
        Assert.Equal((3, 3), (rig.Map.firstSelectCell!.row, rig.Map.firstSelectCell.col));
        Assert.Equal(rig.Map.colorPress, BoardRig.TintOf(rig.Tile(3, 3)));
        Assert.Equal(2, rig.Count(SoundClips.Click));
        // A tile matches its own kind, so this makes sure it is not removed as a pair with itself:
        // all 8 are still shown.
        Assert.Equal(8, rig.Map.cells.Values.Count(t => t.ActiveSelf));
    }

    [Fact]
    public void An_empty_cell_clears_the_visible_selection_and_the_next_tap_starts_afresh()
    {
        using var rig = Rig();
        rig.TapCell(3, 3);
        // Cell (2,6) lies inside the border but holds no kind.
        rig.TapCell(2, 6);
        var map = rig.Map;
        Assert.False(map.imageTarget!.ActiveSelf);
        Assert.Equal(Color.White, BoardRig.TintOf(rig.Tile(3, 3)));
        Assert.Equal(1, rig.Count(SoundClips.Click));

        // (3,4) would pair with (3,3) if the earlier selection still counted. The state staying in
        // EnterLevel shows that it does not.
        rig.TapCell(3, 4);
        Assert.Equal((3, 4), (map.firstSelectCell!.row, map.firstSelectCell.col));
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
        Assert.True(map.imageTarget.ActiveSelf);
        Assert.Equal(2, rig.Count(SoundClips.Click));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(6, 5)]
    [InlineData(3, 0)]
    [InlineData(3, 11)]
    public void A_tap_on_the_border_changes_nothing(int row, int col)
    {
        using var rig = Rig();
        rig.TapCell(3, 3);
        var selected = rig.Map.firstSelectCell;
        rig.TapCell(row, col);
        // Unlike an empty interior cell, the border leaves the existing selection alone, down to
        // the same object.
        Assert.Same(selected, rig.Map.firstSelectCell);
        Assert.Null(rig.Map.secondSelectCell);
        Assert.Equal(1, rig.Count(SoundClips.Click));
    }

    [Theory]
    [InlineData(270f, 20f)]
    [InlineData(270f, 950f)]
    [InlineData(2f, 480f)]
    public void A_tap_off_the_board_changes_nothing(float x, float y)
    {
        using var rig = Rig();
        rig.Host.Tap(x, y);
        Assert.Null(rig.Map.firstSelectCell);
        Assert.Equal(0, rig.Count(SoundClips.Click));
    }

    [Fact]
    public void Taps_are_dropped_while_paused_or_outside_the_level_state()
    {
        using var rig = Rig();
        rig.Manager.isPause = true;
        rig.TapCell(3, 3);
        Assert.Null(rig.Map.firstSelectCell);

        // The pause is lifted before the state changes, so the second tap can be dropped only
        // because of the state.
        rig.Manager.isPause = false;
        rig.Manager.StateMachineChange!(GameState.ResetMap, null);
        rig.TapCell(3, 3);
        Assert.Null(rig.Map.firstSelectCell);
        Assert.Equal(0, rig.Count(SoundClips.Click));
    }

    [Fact]
    public void A_press_held_on_does_not_select_again()
    {
        using var rig = Rig();
        var point = rig.ScreenPoint(3, 3);
        // No release is queued, so the three frames see one press that is held and moved on the
        // spot, which must count once.
        rig.Host.Headless.QueuePress(point);
        rig.Host.Headless.QueueMove(point);
        rig.Host.Headless.QueueMove(point);
        rig.Host.StepFrames(3);
        Assert.Equal(1, rig.Count(SoundClips.Click));
    }
}
