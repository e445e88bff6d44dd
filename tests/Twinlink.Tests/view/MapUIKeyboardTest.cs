/*
 * Plays the board through key presses on the headless host and checks the cursor, the selection,
 * the pause popup and the hint and shuffle counts. Rig gives each test the same small fixed board,
 * Press sends the keys and CursorAt reads the result. Row numbers grow upwards, so row 5 is the
 * top one and Down lowers the number. The first arrow or letter key only brings the cursor up and
 * mouse input hides it again, so each expected cell depends on the keys and taps before it.
 */
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>The board from the keyboard: the cursor, selecting with Enter, the strip's keys.</summary>
[Collection("Singletons")]
public sealed class MapUIKeyboardTest
{
    // The top row's first tile is (5,8); (3,3) and (3,4) are a pair; the rest are pairs far apart.
    private static int[,] Fixture() => MapUILayoutTest.Board(7, 12,
        (1, 1, 4), (1, 2, 9), (1, 3, 6), (3, 3, 5), (3, 4, 5), (5, 8, 9), (5, 9, 4), (5, 10, 6));

    /// <summary>
    /// The 4 is the number of pairs in the fixture. Sounds are cleared last, so the tests count
    /// only what their own input causes.
    /// </summary>
    private static BoardRig Rig()
    {
        var rig = new BoardRig(11);
        rig.UseBoard(Fixture(), GameStrategy.Bottom, 4);
        rig.Sounds.Clear();
        return rig;
    }

    private static void Press(BoardRig rig, KeyCode key, int times = 1)
    {
        for (var i = 0; i < times; i++)
            rig.Host.PressKey(key);
    }

    /// <summary>
    /// Null stands for a hidden cursor, whatever cell the map still holds for it.
    /// </summary>
    private static (int, int)? CursorAt(BoardRig rig) =>
        rig.Map.CursorVisible ? (rig.Map.cursorCell!.row, rig.Map.cursorCell.col) : null;

    [Fact]
    public void APairRemovedByKeysAloneGoesTheWayOfTwoTaps()
    {
        // Kept outside the block so the first rig is disposed before the second is built; both
        // work on the same singletons.
        List<string> keySounds;
        int keyScore;
        int[,] keyBoard;
        using (var keys = Rig())
        {
            Press(keys, KeyCode.DownArrow);
            Assert.Equal((5, 8), CursorAt(keys));
            // From (5,8), two steps down reach row 3, and four arrows plus one A take column 8 to
            // 3. Mixing arrows and letters shows that both move the cursor.
            Press(keys, KeyCode.S, 2);
            Press(keys, KeyCode.LeftArrow, 4);
            Press(keys, KeyCode.A);
            Assert.Equal((3, 3), CursorAt(keys));
            Press(keys, KeyCode.Return);
            Assert.Equal((3, 3), (keys.Map.firstSelectCell!.row, keys.Map.firstSelectCell.col));
            Press(keys, KeyCode.D);
            // Space accepts the second tile where Enter took the first, so both keys are covered.
            Press(keys, KeyCode.Space);
            Assert.Equal(GameState.Matching, keys.Manager.State);
            Assert.True(keys.Host.StepUntil(() => keys.Manager.State == GameState.EnterLevel, 120));

            Assert.Equal((0, 0), (keys.Matrix[3, 3], keys.Matrix[3, 4]));
            Assert.Equal(3, keys.Manager.pairNum);
            // One click for the first tile, two as the pair is accepted, then the score.
            Assert.Equal([SoundClips.Click, SoundClips.Click, SoundClips.Click, SoundClips.GetScore], keys.Sounds);
            keys.AssertTilesMatchMatrix("after the keys' pair");
            // The cursor stays where the second tile was, inside the board.
            Assert.Equal((3, 4), CursorAt(keys));
            (keySounds, keyScore, keyBoard) = (keys.Sounds, keys.Manager.score, (int[,])keys.Matrix.Clone());
        }

        // Same seed and board, played by taps: equal sounds in equal order, score and matrix show
        // that the keys take the same route through the game.
        using var taps = Rig();
        taps.RemovePair(new Cell(3, 3), new Cell(3, 4));
        Assert.Equal(taps.Sounds, keySounds);
        Assert.Equal(taps.Manager.score, keyScore);
        Assert.Equal(taps.Matrix, keyBoard);
    }

    [Fact]
    public void TheCursorCrossesEmptyCellsAndStopsAtTheEdges()
    {
        using var rig = Rig();
        var map = rig.Map;
        Press(rig, KeyCode.W);
        Assert.Equal((5, 8), CursorAt(rig));
        Assert.True(map.keyboardCursor!.ActiveSelf);

        // Column 1 is seven steps away; the other five must do nothing. Columns 1 to 7 of this row
        // are empty, so the cursor is not limited to tiles. The later runs overshoot their edges
        // in the same way.
        Press(rig, KeyCode.LeftArrow, 12);
        Assert.Equal((5, 1), CursorAt(rig));
        Press(rig, KeyCode.UpArrow, 2);
        Assert.Equal((5, 1), CursorAt(rig));
        Press(rig, KeyCode.DownArrow, 9);
        Assert.Equal((1, 1), CursorAt(rig));
        Press(rig, KeyCode.RightArrow, 14);
        Assert.Equal((1, 10), CursorAt(rig));

        var at = map.cellsPos[1, 10];
        var drawn = map.keyboardCursor.Transform.Position;
        // Only X and Y are compared, which leaves the cursor free to lie at another depth than the
        // tiles.
        Assert.Equal((at.X, at.Y), (drawn.X, drawn.Y));
    }

    [Fact]
    public void TheMouseHidesTheCursorWhichComesBackOnTheSelectedTile()
    {
        using var rig = Rig();
        var map = rig.Map;
        Press(rig, KeyCode.RightArrow);
        Press(rig, KeyCode.RightArrow);
        Assert.Equal((5, 9), CursorAt(rig));

        rig.TapCell(1, 3);
        Assert.Null(CursorAt(rig));
        Assert.False(map.keyboardCursor!.ActiveSelf);
        // Enter first brings the cursor back, on the tile the mouse selected, and selects nothing.
        Press(rig, KeyCode.Return);
        Assert.Equal((1, 3), CursorAt(rig));
        Assert.Equal((1, 3), (map.firstSelectCell!.row, map.firstSelectCell.col));
        // The single click belongs to the mouse tap; a second would mean that Enter had acted on
        // the tile.
        Assert.Equal(1, rig.Count(SoundClips.Click));

        // Only moving the mouse hides it too.
        rig.Host.Headless.QueueInput(new InputSnapshot(false, false, false, new Vector2(40, 200), false, false));
        // Queued input is read only when a frame is stepped.
        rig.Host.StepFrames(1);
        Assert.Null(CursorAt(rig));
    }

    [Fact]
    public void UnderThePausePopupTheBoardTakesNoKeys()
    {
        using var rig = Rig();
        Press(rig, KeyCode.DownArrow);
        Press(rig, KeyCode.P);
        var hud = HUD1.Instance!;
        Assert.Same(hud.pausePopup, hud.Current);
        Assert.True(rig.Manager.isPause);

        Press(rig, KeyCode.DownArrow);
        Press(rig, KeyCode.H);
        // Reads the stored cell directly. Had the board taken the second Down, the row would be 4.
        Assert.Equal((5, 8), (rig.Map.cursorCell!.row, rig.Map.cursorCell.col));
        Assert.False(rig.Map.hasHint);
        // Enter is the popup's: its first button, Continue, took the focus when it opened by a key.
        Assert.Equal("Continue", UiFocus.Current?.Name);
        Press(rig, KeyCode.Return);
        Assert.Null(hud.Current);
        Assert.False(rig.Manager.isPause);
        // The Enter that pressed Continue must not also select the tile under the cursor.
        Assert.Null(rig.Map.firstSelectCell);
    }

    /// <summary>
    /// S has two roles: with Shift it shuffles, alone it belongs to the cursor and spends nothing.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.H, false, 1, 0)]
    [InlineData(KeyCode.R, false, 0, 1)]
    [InlineData(KeyCode.S, true, 0, 1)]
    [InlineData(KeyCode.S, false, 0, 0)]
    public void LetterKeysPressTheStripsButtons(KeyCode key, bool shift, int hintsSpent, int shufflesSpent)
    {
        using var rig = Rig();
        // Read before the key press, so the test checks the change and does not depend on how many
        // hints and shuffles a game starts with.
        var (hints, shuffles) = (rig.Manager.searchNum, rig.Manager.shuffeNum);
        if (shift)
            rig.Host.PressKey(key, KeyCode.LeftShift);
        else
            rig.Host.PressKey(key);
        Assert.Equal(hints - hintsSpent, rig.Manager.searchNum);
        Assert.Equal(shuffles - shufflesSpent, rig.Manager.shuffeNum);
        Assert.Equal(hintsSpent == 1, rig.Map.hasHint);
        // Each went through its button, which clicks.
        Assert.Equal(hintsSpent + shufflesSpent, rig.Count(SoundClips.Click));
    }
}
