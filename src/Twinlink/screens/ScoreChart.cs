using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// A small chart drawn by the game as triangles in its rectangle: either the frame (the two axes and
/// three guide lines) or the line through the scores, earliest on the left, each score marked by a
/// diamond. Scores run from 0 at the bottom to <see cref="Ceiling"/> at the top. Two charts over one
/// rectangle, one of each part, make the whole in two colours.
/// </summary>
public sealed class ScoreChart : MeshImage
{
    public enum Part
    {
        Frame,
        Line,
    }

    public const float LineWidth = 3f;
    public const float MarkRadius = 5f;
    private const float FrameWidth = 2f;
    private const float GuideWidth = 1f;

    private IReadOnlyList<int> scores = [];

    public Part part = Part.Line;

    /// <summary>The scores drawn, earliest first.</summary>
    public IReadOnlyList<int> Scores => scores;

    /// <summary>The score at the top of the chart: the highest drawn, never below 1.</summary>
    public int Ceiling => Math.Max(1, scores.Count == 0 ? 0 : scores.Max());

    public void SetScores(IReadOnlyList<int> values)
    {
        scores = values.ToArray();
        SetVerticesDirty();
    }

    /// <summary>Where score <paramref name="index"/> is drawn, in the element's own space (y up, about its pivot).</summary>
    public Vector2 PointOf(int index)
    {
        var (xMin, yMin, xMax, yMax) = Area();
        var x = scores.Count <= 1 ? (xMin + xMax) / 2 : xMin + ((xMax - xMin) * index / (scores.Count - 1));
        var y = yMin + ((yMax - yMin) * scores[index] / Ceiling);
        return new Vector2(x, y);
    }

    protected override void OnPopulateMesh(UiMesh into)
    {
        var (xMin, yMin, xMax, yMax) = Area();
        if (part == Part.Frame)
        {
            Segment(into, new Vector2(xMin, yMin), new Vector2(xMax, yMin), FrameWidth);
            Segment(into, new Vector2(xMin, yMin), new Vector2(xMin, yMax), FrameWidth);
            for (var k = 1; k <= 3; k++)
            {
                var y = yMin + ((yMax - yMin) * k / 3);
                Segment(into, new Vector2(xMin, y), new Vector2(xMax, y), GuideWidth);
            }
            return;
        }
        for (var i = 0; i + 1 < scores.Count; i++)
            Segment(into, PointOf(i), PointOf(i + 1), LineWidth);
        for (var i = 0; i < scores.Count; i++)
            Diamond(into, PointOf(i), MarkRadius);
    }

    // The rectangle, y up, with room for the marks at its edges.
    private (float XMin, float YMin, float XMax, float YMax) Area()
    {
        var rect = RectTransform.Rect;
        return (rect.X + MarkRadius, -(rect.Y + rect.Height) + MarkRadius, rect.X + rect.Width - MarkRadius, -rect.Y - MarkRadius);
    }

    /// <summary>A straight piece of line as two triangles.</summary>
    private static void Segment(UiMesh into, Vector2 from, Vector2 to, float width)
    {
        var along = to - from;
        if (along.LengthSquared() < 1e-6f)
            return;
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width / 2);
        var first = into.Vertices.Count;
        into.AddVertex(from - across, Vector2.Zero);
        into.AddVertex(from + across, Vector2.Zero);
        into.AddVertex(to + across, Vector2.Zero);
        into.AddVertex(to - across, Vector2.Zero);
        into.AddTriangle(first, first + 1, first + 2);
        into.AddTriangle(first + 2, first + 3, first);
    }

    private static void Diamond(UiMesh into, Vector2 centre, float radius)
    {
        var first = into.Vertices.Count;
        into.AddVertex(centre + new Vector2(0, radius), Vector2.Zero);
        into.AddVertex(centre + new Vector2(radius, 0), Vector2.Zero);
        into.AddVertex(centre + new Vector2(0, -radius), Vector2.Zero);
        into.AddVertex(centre + new Vector2(-radius, 0), Vector2.Zero);
        into.AddTriangle(first, first + 1, first + 2);
        into.AddTriangle(first + 2, first + 3, first);
    }
}
