/*
 * Plays pairs through the map and checks the picture against the matrix while a removal runs and
 * after it ends. The rules act at once on the press, whereas the view catches up over several
 * frames: line and turn, vanish, redraw, dropped selection, return to play. Tests that look inside
 * this sequence use PressCell and step frames themselves; those that only need the outcome use
 * RemovePair and then compare tiles with matrix. Boards made by hand go in through UseBoard
 * together with their pair count, which decides when the level ends.
 */
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>A joined pair: the line, the quarter turn, the vanish, the collapse redrawn and the end-of-move check.</summary>
[Collection("Singletons")]
public sealed class MapUIRemovalTest
{
    /// <summary>
    /// One sample of the removal as seen after a frame. Clicks and Scores count the sounds played
    /// so far, Mismatches counts the tiles that disagree with the matrix, and Time runs from just
    /// before the second press.
    /// </summary>
    private sealed record Frame(float Time, bool Line, bool Tile1, float Rotation, string Score, int Clicks, int Scores,
        int Mismatches, bool Selected, GameState State);

    [Fact]
    public void The_removal_runs_on_its_timeline_frame_by_frame()
    {
        using var rig = new BoardRig(21);
        // A pair in the bottom row under two tiles that fall down into it.
        var board = MapUILayoutTest.Board(7, 12,
            (1, 1, 4), (1, 2, 4), (2, 1, 6), (3, 1, 7), (2, 2, 8), (5, 5, 6), (5, 6, 7), (5, 7, 8), (4, 9, 3), (4, 10, 3));
        // Five kinds lie on the board twice each, hence 5 pairs; removing the 4s must bring this
        // to 4.
        rig.UseBoard(board, GameStrategy.Bottom, 5);
        var map = rig.Map;
        var tile1 = rig.Tile(1, 1);

        rig.TapCell(1, 1);
        // Drops the click of the first selection, so that the counts below belong to the press
        // that completes the pair.
        rig.Sounds.Clear();
        var start = Time.Elapsed;
        var frames = new List<Frame>();
        rig.PressCell(1, 2);
        Assert.Equal(map.colorPress, BoardRig.TintOf(tile1));
        Assert.Equal(map.colorPress, BoardRig.TintOf(rig.Tile(1, 2)));
        Assert.Equal(rig.Tile(1, 2).Transform.LocalPosition, map.imageTarget!.Transform.LocalPosition);
        // Each state is recorded before the next step, so entry 0 is the press frame itself. Forty
        // entries reach well past the vanish, which leaves room to see that play stays resumed.
        do
        {
            frames.Add(new Frame(Time.Elapsed - start, map.line!.GameObject.ActiveSelf, tile1.ActiveSelf, tile1.Transform.LocalRotation,
                map.ScoreText!.Text, rig.Count(SoundClips.Click), rig.Count(SoundClips.GetScore), Mismatches(rig), map.firstSelectCell is not null,
                rig.Manager.State));
            rig.Host.StepFrames(1);
        }
        while (frames.Count < 40);

        // The press frame: line drawn, both tiles tinted, the marker on the second, the matrix already collapsed.
        var press = frames[0];
        Assert.True(press.Line);
        Assert.Equal(GameState.Matching, press.State);
        // Column 1 held 4, 6, 7 and column 2 held 4, 8 from the bottom up. With the 4s gone the
        // matrix already reads 6 and 8 in row 1, while the tiles still show the old kinds.
        Assert.Equal((6, 8), (board[1, 1], board[1, 2]));
        Assert.Equal("0", press.Score);
        // Both clicks come from this one press, because the sounds were cleared after the first
        // tap.
        Assert.Equal(2, press.Clicks);
        Assert.Equal(2, map.line.PositionCount);
        Assert.Equal(map.cellsPos[1, 1], map.line.GetPosition(0));
        Assert.Equal(map.cellsPos[1, 2], map.line.GetPosition(1));
        Assert.Equal(SortingLayers.Foreground, map.line.SortingLayerName);
        Assert.Equal((0.15f, 0.15f), (map.line.StartWidth, map.line.EndWidth));

        // 0.05 s: the score label and the turn start.
        var turning = frames.FindIndex(f => f.Rotation > 0);
        // The upper bound allows one and a half frames at sixty a second, since a delay can only
        // end on a frame.
        Assert.InRange(frames[turning].Time, 0.05f, 0.05f + 1.5f / 60);
        Assert.Equal("2", frames[turning].Score);
        Assert.Equal("0", frames[turning - 1].Score);

        // About 0.25 s: line and tiles vanish with the score sound, at the end of a full quarter turn.
        var vanish = frames.FindIndex(f => !f.Tile1);
        Assert.InRange(frames[vanish].Time, 0.25f, 0.25f + 1.5f / 60);
        Assert.False(frames[vanish].Line);
        Assert.Equal(1, frames[vanish].Scores);
        Assert.Equal(0, frames[vanish - 1].Scores);
        Assert.True(frames[vanish - 1].Line);
        // Ninety degrees spread evenly over the 0.2 s between 0.05 and 0.25 make 7.5 degrees a
        // frame, so the last angle seen may be 82.5 and not yet 90.
        Assert.InRange(frames[vanish - 1].Rotation, 80f, 90f);
        Assert.False(map.imageTarget.ActiveSelf);

        // One frame later the fallen tiles are redrawn; one more and the selection is gone; one more and play goes on.
        Assert.True(frames[vanish].Mismatches > 0);
        Assert.Equal(0, frames[vanish + 1].Mismatches);
        Assert.True(frames[vanish + 1].Selected);
        Assert.False(frames[vanish + 2].Selected);
        Assert.Equal(GameState.Matching, frames[vanish + 2].State);
        Assert.Equal(GameState.EnterLevel, frames[vanish + 3].State);
        Assert.All(frames.Skip(vanish + 3), f => Assert.Equal(GameState.EnterLevel, f.State));

        Assert.Equal((6, 7, 8), (board[1, 1], board[2, 1], board[1, 2]));
        // The tile turned with its old kind and is reused for the one that fell in, so its
        // rotation and tint must be back to normal.
        Assert.Equal(0f, rig.Tile(1, 1).Transform.LocalRotation);
        Assert.Equal(Color.White, BoardRig.TintOf(rig.Tile(1, 1)));
        Assert.Equal(Color.White, BoardRig.TintOf(rig.Tile(1, 2)));
        Assert.Equal(4, rig.Manager.pairNum);
        rig.AssertTilesMatchMatrix("after the move");
    }

    [Fact]
    public void A_path_with_a_turn_draws_every_point_it_is_given()
    {
        using var rig = new BoardRig(22);
        var board = MapUILayoutTest.Board(7, 12, (1, 1, 4), (3, 4, 4), (5, 5, 6), (5, 6, 6));
        rig.UseBoard(board, GameStrategy.Normal, 2);
        // The way is worked out before the press, because the press changes this same array.
        var expected = CoreGame.GetWayBetweenTwoCell(board, new Cell(1, 1), new Cell(3, 4));
        // The cells share neither row nor column, so a way between them has at least one corner
        // between its two ends.
        Assert.True(expected.Count >= 3);

        rig.TapCell(1, 1);
        rig.PressCell(3, 4);

        var line = rig.Map.line!;
        Assert.Equal(expected.Count, line.PositionCount);
        for (var k = 0; k < expected.Count; k++)
            Assert.Equal(rig.Map.cellsPos[expected[k].row, expected[k].col], line.GetPosition(k));
    }

    [Theory]
    [InlineData(GameStrategy.Normal)]
    [InlineData(GameStrategy.Bottom)]
    [InlineData(GameStrategy.Top)]
    [InlineData(GameStrategy.Left)]
    [InlineData(GameStrategy.Right)]
    [InlineData(GameStrategy.LeftAndRight)]
    [InlineData(GameStrategy.TopAndBottom)]
    [InlineData(GameStrategy.XCenter)]
    [InlineData(GameStrategy.YCenter)]
    public void The_tiles_follow_the_collapse_of_every_strategy(GameStrategy strategy)
    {
        foreach (var difficulty in new[] { DifficultLevel.Normal, DifficultLevel.Hard })
        {
            // The seed depends on the strategy, so each one plays its own board and a failure can
            // be repeated.
            using var rig = new BoardRig(300 + (int)strategy, difficulty);
            // Keeps the dealt board and its pair count and changes only the strategy.
            rig.UseBoard(rig.Matrix, strategy, rig.Manager.pairNum);
            var moves = 0;
            // Stops after 30 moves, when the manager leaves play, or when no pair can be found.
            while (moves < 30 && rig.Manager.State == GameState.EnterLevel && rig.FindPair() is { } pair)
            {
                rig.RemovePair(pair.First, pair.Second);
                moves++;
                rig.AssertTilesMatchMatrix($"{strategy} {difficulty}, move {moves}");
            }
            // Guards against a run that ends early and so proves next to nothing about the
            // collapse.
            Assert.True(moves >= 10, $"{strategy} {difficulty}: only {moves} moves");
            // Every removed pair is worth 2 points, so ten moves give 20.
            Assert.Equal(moves * 2, rig.Manager.score);
        }
    }

    [Theory]
    [InlineData(DifficultLevel.Normal, 51)]
    [InlineData(DifficultLevel.Hard, 52)]
    public void Taps_alone_play_board_after_board_with_every_tile_in_step(DifficultLevel difficulty, int seed)
    {
        using var rig = new BoardRig(seed, difficulty);
        var moves = 0;
        var boards = new List<int> { rig.Manager.level };
        // A board of 50 or 80 cells holds at most 25 or 40 pairs, so three levels need no more
        // than 120 moves; the limit only stops a run that gets nowhere.
        while (rig.Manager.level != 4 && moves < 400)
        {
            // Only a finished level waits for the Next button. Any other state is left to run by
            // itself, for up to 300 frames, until play resumes.
            if (rig.Manager.State != GameState.EnterLevel)
            {
                // A cleared board or a reshuffle: the next board is refilled into the same tiles.
                if (rig.Manager.State == GameState.EndLevel)
                    rig.PressNext();
                Assert.True(rig.Host.StepUntil(() => rig.Manager.State == GameState.EnterLevel, 300), $"stuck in {rig.Manager.State}");
                // A reshuffle comes back on the same level and adds nothing, so the list holds
                // each level once.
                if (boards[^1] != rig.Manager.level)
                    boards.Add(rig.Manager.level);
                rig.AssertTilesMatchMatrix($"board of level {rig.Manager.level}");
                Assert.Equal($"Lv.{rig.Manager.level}", rig.Map.LevelText!.Text);
                continue;
            }
            var pair = rig.FindPair();
            Assert.NotNull(pair);
            rig.RemovePair(pair.Value.First, pair.Value.Second);
            moves++;
            rig.AssertTilesMatchMatrix($"level {rig.Manager.level}, move {moves}");
            Assert.Equal(rig.Manager.score.ToString(), rig.Map.ScoreText!.Text);
        }
        Assert.Equal([1, 2, 3, 4], boards);
        // Still one tile per interior cell after several boards, so none were added along the way.
        Assert.Equal(rig.Map.rowNum == 7 ? 50 : 80, rig.Map.cells.Count);
    }

    [Fact]
    public void A_removal_clears_a_shown_hint()
    {
        using var rig = new BoardRig(23);
        var map = rig.Map;
        // The hint is set by hand, which keeps the test independent of how one is asked for.
        map.hasHint = true;
        map.firstTarget!.SetActive(true);
        map.secondTarget!.SetActive(true);
        var pair = rig.FindPair()!.Value;

        rig.TapCell(pair.First);
        rig.PressCell(pair.Second.row, pair.Second.col);
        // The flag falls with the press itself, while the two markers are checked only after 0.3
        // s, past the vanish at about 0.25 s.
        Assert.False(map.hasHint);
        rig.Host.StepSeconds(0.3f);
        Assert.False(map.firstTarget.ActiveSelf);
        Assert.False(map.secondTarget.ActiveSelf);
    }

    [Fact]
    public void The_last_pair_ends_the_level_and_the_view_leaves_the_state_alone()
    {
        using var rig = new BoardRig(24);
        var board = MapUILayoutTest.Board(7, 12, (2, 2, 9), (2, 5, 9));
        rig.UseBoard(board, GameStrategy.Normal, 1);

        rig.RemovePair(new Cell(2, 2), new Cell(2, 5));

        // The usual end of a move returns the state to EnterLevel; here that would overwrite the
        // end of the level.
        Assert.Equal(GameState.EndLevel, rig.Manager.State);
        Assert.Null(rig.Map.firstSelectCell);
        Assert.All(rig.Map.cells.Values, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void No_tap_is_taken_while_a_pair_is_being_removed()
    {
        using var rig = new BoardRig(25);
        var board = MapUILayoutTest.Board(7, 12, (1, 1, 4), (1, 2, 4), (3, 3, 5), (3, 4, 5));
        rig.UseBoard(board, GameStrategy.Normal, 2);
        rig.TapCell(1, 1);
        rig.TapCell(1, 2);
        // These two cells form a pair of their own, so if the taps were taken the count would drop
        // to 0 and not stop at 1.
        rig.TapCell(3, 3);
        rig.TapCell(3, 4);
        rig.Host.StepSeconds(1);
        Assert.Equal(1, rig.Manager.pairNum);
        Assert.Equal((5, 5), (board[3, 3], board[3, 4]));
        Assert.Null(rig.Map.firstSelectCell);
    }

    /// <summary>
    /// Counts interior cells whose tile shows another kind than the matrix or is visible when it
    /// should not be, or the reverse. It returns a number and does not assert, because mid-removal
    /// frames are expected to differ.
    /// </summary>
    private static int Mismatches(BoardRig rig)
    {
        var count = 0;
        for (var i = 1; i < rig.Map.rowNum - 1; i++)
            for (var j = 1; j < rig.Map.colNum - 1; j++)
            {
                var tile = rig.Tile(i, j);
                // The comparison with 0 binds tighter than the inequality, so visibility is
                // compared with whether the cell holds a kind.
                if (BoardRig.KindOf(tile) != rig.Matrix[i, j] || tile.ActiveSelf != rig.Matrix[i, j] > 0)
                    count++;
            }
        return count;
    }
}
