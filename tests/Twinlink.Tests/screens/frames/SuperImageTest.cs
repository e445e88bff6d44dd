/*
 * Checks the mesh that SuperImage builds around a hole, first as raw vertices and indices and then
 * as the triangles the host draws. The constructor makes a 300 by 200 image at the centre of the
 * screen and a separate element that serves as the hole. Tests hand that element to
 * UpdateVertices, then read image.Mesh or step a frame and read host.Draws. The area and coverage
 * helpers at the end work on the drawn corners alone, independent of how the image orders its
 * triangles.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Frames;

namespace Twinlink.Tests.Screens.Frames;

/// <summary>The dimmer's mesh: the whole rectangle, or eight triangles round a hole inset by the margins.</summary>
[Collection("Singletons")]
public sealed class SuperImageTest : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SuperImage image;
    private readonly RectTransform hole;

    public SuperImageTest()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        image = new GameObject("Dimmer", canvas.Transform).AddComponent<SuperImage>();
        image.RectTransform.SetCentered(Vector2.Zero, new Vector2(300, 200));
        image.Color = new Color(0, 0, 0, 170);
        // Placed far away on purpose: only its own rectangle counts.
        hole = new GameObject("Hole", canvas.Transform).AddComponent<RectTransform>();
        hole.SetTopLeft(new Vector2(400, 700), new Vector2(100, 100));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_hole_is_the_hole_elements_rectangle_inset_by_the_margins()
    {
        image.UpdateVertices(hole, new Margins(10, 20, 30, 40));
        // The pivot changes after the hole was handed over, so the call without arguments has to
        // reuse the stored hole and margins and read the rectangle afresh.
        hole.Pivot = new Vector2(0.5f, 0.5f);
        image.UpdateVertices();

        var corners = image.Mesh.Vertices.Select(v => v.Position).ToArray();
        // Outer corners first, then the hole's, with y up. The centred hole spans -50 to 50 each
        // way; margins 10, 20, 30, 40 come off left, top, right and bottom: x from -50 + 10 = -40
        // to 50 - 30 = 20, y from -50 + 40 = -10 to 50 - 20 = 30.
        Vector2[] expected =
        [
            new(-150, -100), new(-150, 100), new(150, 100), new(150, -100),
            new(-40, -10), new(-40, 30), new(20, 30), new(20, -10),
        ];
        Assert.Equal(expected, corners);
        Assert.Equal(
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0, 0), new(0, 1), new(1, 1), new Vector2(1, 0)],
            image.Mesh.Vertices.Select(v => v.Uv));
        // Two triangles for each of the four bands; the first six indices join outer corners 0 and
        // 3 to hole corners 4 and 7, which is the bottom band.
        Assert.Equal([0, 4, 7, 7, 3, 0, 7, 6, 2, 2, 3, 7, 5, 1, 2, 2, 6, 5, 0, 1, 5, 5, 4, 0], image.Mesh.Triangles);
    }

    [Fact]
    public void Drawn_with_a_hole_the_triangles_cover_the_rectangle_except_the_hole()
    {
        hole.Pivot = new Vector2(0.5f, 0.5f);
        image.UpdateVertices(hole, new Margins(10, 20, 30, 40));
        host.StepFrames(1);

        var call = Assert.Single(host.Draws, d => d.Kind == DrawKind.Triangles);
        Assert.Equal(image.Color, call.Color);
        var corners = call.Points!;
        Assert.Equal(24, corners.Length);
        var area = Enumerable.Range(0, 8).Sum(t => Area(corners[3 * t], corners[(3 * t) + 1], corners[(3 * t) + 2]));
        // 60000 - 2400 = 57600. The sum alone can't tell where the gap lies, so the points below
        // locate it.
        Assert.Equal((300 * 200) - (60 * 40), area, 2);

        // On screen (y down) the hole runs from x 230 to 290 and y 450 to 490.
        Assert.False(Covered(corners, new Vector2(260, 470)), "the middle of the hole");
        Assert.False(Covered(corners, new Vector2(231, 451)), "the hole's top left corner");
        foreach (var band in new Vector2[] { new(260, 485 + 10), new(260, 445), new(225, 470), new(295, 470), new(125, 385) })
            Assert.True(Covered(corners, band), $"dimmed at {band}");
        Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Rect);
    }

    [Fact]
    public void Without_a_hole_it_is_the_ordinary_rectangle_and_setting_one_takes_effect_at_once()
    {
        host.StepFrames(1);
        Assert.Empty(image.Mesh.Triangles);
        var rect = Assert.Single(host.Draws, d => d.Kind == DrawKind.Rect);
        Assert.Equal(new RectF(120, 380, 300, 200), rect.Dest);

        // Default margins are zero, so the hole is the element's full rectangle.
        image.UpdateVertices(hole, default);
        host.StepFrames(1);
        Assert.Single(host.Draws, d => d.Kind == DrawKind.Triangles);

        image.UpdateVertices(null, default);
        host.StepFrames(1);
        // A single rectangle, although the first frame drew one too: Draws doesn't pile up across
        // these steps.
        Assert.Single(host.Draws, d => d.Kind == DrawKind.Rect);
    }

    /// <summary>
    /// The absolute value makes the result independent of the triangle's winding.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs(Cross(b - a, c - a)) / 2;

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private static bool Covered(Vector2[] corners, Vector2 p)
    {
        for (var t = 0; t < corners.Length; t += 3)
        {
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            var d1 = Cross(b - a, p - a);
            var d2 = Cross(c - b, p - b);
            var d3 = Cross(a - c, p - c);
            // The point is outside a triangle only when it lies left of one edge and right of
            // another. Testing for mixed signs accepts both windings, and a point exactly on an
            // edge counts as covered.
            var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
            var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(hasNegative && hasPositive))
                return true;
        }
        return false;
    }
}
