using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Engine;

/// <summary>
/// What the frame recorder keeps in the layer and draws over it, on the hard board with a backend that
/// keeps layers: a blinking hint costs its two markers a frame, and whatever play does, a frame over the
/// layer holds every call of the full frame, with every two calls that share a pixel in their order.
/// </summary>
[Collection("Singletons")]
public sealed class LayerPlanTest
{
    private static Vector2 Centre((Vector2 Position, Vector2 Size) area) => area.Position + area.Size / 2;

    [Fact]
    public void A_blinking_hint_draws_only_its_two_markers_over_the_kept_board()
    {
        using var rig = new BoardRig(62, DifficultLevel.Hard);
        rig.Host.Renderer.KeepLayers = true;
        rig.Host.StepFrames(5);
        rig.Host.Tap(Centre(ControlsStrip.HintButtonArea));
        // The pressed button settles, and then goes into the layer too.
        rig.Host.StepFrames(60);

        var markers = rig.Map.firstTarget!.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
        int changedFrames = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            rig.Host.StepFrames(1);
            Assert.True(rig.Host.Renderer.LastFrameOverLayer, $"frame {frame} was drawn in full");
            Assert.True(rig.Host.Draws.Count == 2, $"frame {frame}: " + string.Join(" | ", rig.Host.Draws.Select(d => $"{d.Kind} {d.TexturePath} {d.Text} {d.Dest}")));
            Assert.All(rig.Host.Draws, d => Assert.Equal(markers, d.Texture));
            // Only where the markers are is drawn again: two cells, not the board (nothing at all when
            // the fade's alpha came out the same as the frame before).
            var area = rig.Host.Renderer.LastChangedArea!.Value;
            var cell = rig.Host.Draws[0].Dest;
            if (area.Width >= 0)
            {
                changedFrames++;
                Assert.InRange(area.Width * area.Height, 2 * cell.Width * cell.Height, 2 * (cell.Width + 8) * (cell.Height + 8) * 1.5f);
            }
        }
        Assert.InRange(changedFrames, 20, 30);
        Assert.Equal(160, rig.Host.Renderer.LayerCalls.Count(d => d.Texture != markers && d.Dest.Y > 150 && d.Dest.Y < 800));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Frames_over_the_layer_hold_the_full_frames_calls_in_an_order_that_draws_the_same(int seed)
    {
        var full = Play(seed, keepLayers: false);
        var layered = Play(seed, keepLayers: true);

        Assert.Equal(full.Count, layered.Count);
        int over = 0;
        for (var f = 0; f < full.Count; f++)
        {
            var (calls, wasOver) = layered[f];
            over += wasOver ? 1 : 0;
            Assert.Equal(full[f].Calls.Select(Key).Order(), calls.Select(Key).Order());
            // Calls that touch a common pixel keep their order; others may be drawn in any.
            var at = new Dictionary<string, int>();
            for (var i = 0; i < calls.Count; i++)
                at.TryAdd(Key(calls[i]), i);
            var frame = full[f].Calls;
            for (var i = 0; i < frame.Count; i++)
            {
                for (var j = i + 1; j < frame.Count; j++)
                {
                    if (Overlap(Box(frame[i]), Box(frame[j])))
                        Assert.True(at[Key(frame[i])] < at[Key(frame[j])], $"frame {f}: {Key(frame[j])} went under {Key(frame[i])}");
                }
            }
        }
        // Pairs went and tiles moved, yet most frames still went over a layer.
        Assert.True(over > full.Count / 2, $"only {over} of {full.Count} frames over a layer");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Frames_drawn_only_where_they_changed_part_by_part_show_what_full_frames_show(int seed)
    {
        var full = PlayPixels(seed, keepLayers: false);
        var partial = PlayPixels(seed, keepLayers: true);

        Assert.Equal(full.Frames.Count, partial.Frames.Count);
        for (var f = 0; f < full.Frames.Count; f++)
        {
            int differing = full.Frames[f].Zip(partial.Frames[f]).Count(p => p.First != p.Second);
            Assert.True(differing == 0, $"frame {f}: {differing} of {full.Frames[f].Length} cells differ");
        }
        // Pairs went and the hint blinked: many frames were drawn in parts, the layer made over itself.
        Assert.True(partial.InParts >= 40, $"only {partial.InParts} frames in parts");
        Assert.Equal(0, full.InParts);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    public void A_pair_joined_round_the_board_is_drawn_again_at_its_tiles_and_along_its_path_not_across_the_board(int seed)
    {
        using var rig = new BoardRig(seed, DifficultLevel.Hard);
        var renderer = rig.Host.Renderer;
        renderer.KeepLayers = true;
        renderer.RepeatUnchangedFrames = true;
        renderer.Pixels = new PixelModel(540, 960);
        rig.Host.StepFrames(60);
        // The joinable pair whose path spans the most of the board.
        var (first, second, path) = LongestPath(rig);
        Assert.True(path.Count >= 3, "no pair on this board is joined round a corner");

        rig.TapCell(first);
        rig.TapCell(second);
        float cell = MathF.Abs(rig.ScreenPoint(1, 2).X - rig.ScreenPoint(1, 1).X);
        float worstParts = 0, worstUnion = 0;
        for (var f = 0; f < 30; f++)
        {
            rig.Host.StepFrames(1);
            if (renderer.Parts.Count < 2)
                continue;
            var union = renderer.LastChangedArea!.Value;
            worstUnion = MathF.Max(worstUnion, union.Width * union.Height);
            worstParts = MathF.Max(worstParts, renderer.Parts.Sum(p => p.Width * p.Height));
        }
        // Two turning tiles with their markers, the score and the path's segments, each with a margin:
        // a few cells' worth, where one rectangle round them all would hold a large part of the board.
        Assert.True(worstUnion > 0, "the removal was never drawn in parts");
        Assert.True(worstParts <= worstUnion / 2, $"parts {worstParts:0} px² against their union's {worstUnion:0}");
        Assert.True(worstParts <= 12 * cell * cell, $"parts {worstParts:0} px², a cell {cell * cell:0}");
    }

    private static (Cell First, Cell Second, List<Cell> Path) LongestPath(BoardRig rig)
    {
        var matrix = rig.Matrix;
        (Cell, Cell, List<Cell>) best = (new Cell(0, 0), new Cell(0, 0), []);
        float bestSpan = -1;
        for (var a = 0; a < matrix.Length; a++)
        {
            for (var b = a + 1; b < matrix.Length; b++)
            {
                var ca = new Cell(a / matrix.GetLength(1), a % matrix.GetLength(1));
                var cb = new Cell(b / matrix.GetLength(1), b % matrix.GetLength(1));
                if (matrix[ca.row, ca.col] <= 0 || matrix[ca.row, ca.col] != matrix[cb.row, cb.col])
                    continue;
                var path = CoreGame.GetWayBetweenTwoCell(matrix, ca, cb);
                if (path.Count < 3)
                    continue;
                float span = (path.Max(c => c.row) - path.Min(c => c.row) + 1) * (path.Max(c => c.col) - path.Min(c => c.col) + 1);
                if (span > bestSpan)
                    (bestSpan, best) = (span, (ca, cb, path));
            }
        }
        return best;
    }

    // Autoplay on the hard board with a hint blinking, drawn into a model of the window's pixels: the
    // window's cells after every frame, and how many frames were drawn in parts.
    private static (List<ulong[]> Frames, int InParts) PlayPixels(int seed, bool keepLayers)
    {
        using var rig = new BoardRig(seed, DifficultLevel.Hard);
        var renderer = rig.Host.Renderer;
        renderer.KeepLayers = keepLayers;
        // Unchanged frames are not drawn at all: the window keeps its picture.
        renderer.RepeatUnchangedFrames = keepLayers;
        renderer.Pixels = new PixelModel(540, 960);
        rig.Host.Tap(Centre(ControlsStrip.HintButtonArea));
        var player = AutoPlayer.Create(p => rig.Host.Headless.QueueTap(p), seed);
        player.FramesBetweenTaps = 30;
        var frames = new List<ulong[]>();
        int inParts = 0;
        for (var f = 0; f < 400; f++)
        {
            rig.Host.StepFrames(1);
            frames.Add((ulong[])renderer.Pixels.Window.Clone());
            inParts += renderer.Parts.Count > 1 ? 1 : 0;
        }
        return (frames, inParts);
    }

    // Frames of autoplay on the hard board with a hint blinking: each frame's calls as drawn (the
    // layer's first when the frame went over it).
    private static List<(List<DrawCall> Calls, bool Over)> Play(int seed, bool keepLayers)
    {
        using var rig = new BoardRig(seed, DifficultLevel.Hard);
        rig.Host.Renderer.KeepLayers = keepLayers;
        var player = AutoPlayer.Create(p => rig.Host.Headless.QueueTap(p), seed);
        player.FramesBetweenTaps = 30;
        var frames = new List<(List<DrawCall>, bool)>();
        for (var f = 0; f < 400; f++)
        {
            rig.Host.StepFrames(1);
            var renderer = rig.Host.Renderer;
            frames.Add(renderer.LastFrameOverLayer ? ([.. renderer.LayerCalls, .. renderer.Calls], true) : ([.. renderer.Calls], false));
        }
        return frames;
    }

    // Calls repeat (one card picture many times), so a call is known by what it draws and where.
    private static string Key(DrawCall d) =>
        $"{d.Kind} {d.TexturePath} {d.Text} {d.Dest} {d.Source} {d.Rotation} {d.Color} {(d.Points is null ? "" : string.Join(";", d.Points))}";

    private static RectF Box(DrawCall d)
    {
        if (d.Points is { Length: > 0 } points)
        {
            float x0 = points.Min(p => p.X) - d.Width, y0 = points.Min(p => p.Y) - d.Width;
            return new RectF(x0, y0, points.Max(p => p.X) + d.Width - x0, points.Max(p => p.Y) + d.Width - y0);
        }
        if (d.Kind == DrawKind.Text)
            return new RectF(d.Dest.X, d.Dest.Y, (d.Text?.Length ?? 0) * d.Size * 0.6f, d.Size);
        if (d.Rotation != 0f)
        {
            // Turned about dest's corner plus origin: it stays within its farthest corner's reach.
            var pivot = new Vector2(d.Dest.X + d.Origin.X, d.Dest.Y + d.Origin.Y);
            float r = new[] { new Vector2(d.Dest.X, d.Dest.Y), new Vector2(d.Dest.Right, d.Dest.Bottom), new Vector2(d.Dest.X, d.Dest.Bottom), new Vector2(d.Dest.Right, d.Dest.Y) }
                .Max(c => Vector2.Distance(c, pivot));
            return new RectF(pivot.X - r, pivot.Y - r, 2 * r, 2 * r);
        }
        return d.Dest;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
