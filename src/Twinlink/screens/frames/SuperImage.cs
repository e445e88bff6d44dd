using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Frames;

/// <summary>
/// The dimmer behind the popups: the whole rectangle, or, with a <see cref="hole"/>, the four bands
/// around it (eight triangles over eight corners), so the popup's panel is not dimmed twice. A panel
/// that is growing in takes its hole along: the hole is its rectangle at the scale it has now.
/// </summary>
public sealed class SuperImage : MeshImage
{
    /// <summary>The element whose own rectangle (about its pivot; where it is placed is not applied) makes the hole.</summary>
    public RectTransform? hole;

    /// <summary>How far the hole stays inside <see cref="hole"/>'s rectangle on each side.</summary>
    public Margins margin;

    // The hole's scale the mesh was last built for.
    private Vector2 holeScale = Vector2.One;

    public void UpdateVertices() => SetVerticesDirty();

    public void UpdateVertices(RectTransform? newHole, Margins newMargin)
    {
        hole = newHole;
        margin = newMargin;
        SetVerticesDirty();
    }

    public override void LateUpdate()
    {
        if (hole is { IsDestroyed: false } && ScaleOf(hole) != holeScale)
            SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh into)
    {
        if (hole is null || hole.IsDestroyed)
            return;
        holeScale = ScaleOf(hole);
        var outer = Upwards(RectTransform.Rect);
        var whole = Upwards(hole.Rect);
        var r = (XMin: whole.XMin * holeScale.X, YMin: whole.YMin * holeScale.Y, XMax: whole.XMax * holeScale.X, YMax: whole.YMax * holeScale.Y);
        var inner = (
            XMin: r.XMin + margin.Left,
            YMin: r.YMin + margin.Bottom,
            XMax: r.XMax - margin.Right,
            YMax: r.YMax - margin.Top);

        // Corners 0 to 3 go round the outside from the bottom left, 4 to 7 round the hole the same way.
        AddCorners(into, outer.XMin, outer.YMin, outer.XMax, outer.YMax);
        AddCorners(into, inner.XMin, inner.YMin, inner.XMax, inner.YMax);
        // The bottom, right, top and left bands.
        into.AddTriangle(0, 4, 7);
        into.AddTriangle(7, 3, 0);
        into.AddTriangle(7, 6, 2);
        into.AddTriangle(2, 3, 7);
        into.AddTriangle(5, 1, 2);
        into.AddTriangle(2, 6, 5);
        into.AddTriangle(0, 1, 5);
        into.AddTriangle(5, 4, 0);
    }

    private static void AddCorners(UiMesh into, float xMin, float yMin, float xMax, float yMax)
    {
        into.AddVertex(new Vector2(xMin, yMin), new Vector2(0, 0));
        into.AddVertex(new Vector2(xMin, yMax), new Vector2(0, 1));
        into.AddVertex(new Vector2(xMax, yMax), new Vector2(1, 1));
        into.AddVertex(new Vector2(xMax, yMin), new Vector2(1, 0));
    }

    /// <summary>How much larger or smaller than the dimmer the hole's element is drawn (1 unless it is growing in).</summary>
    private Vector2 ScaleOf(RectTransform element)
    {
        var mine = Transform.LossyScale;
        var its = element.Transform.LossyScale;
        return new Vector2(mine.X != 0 ? its.X / mine.X : 1f, mine.Y != 0 ? its.Y / mine.Y : 1f);
    }

    // An element's rectangle has y growing downwards; the mesh's grows upwards.
    private static (float XMin, float YMin, float XMax, float YMax) Upwards(RectF rect) =>
        (rect.X, -(rect.Y + rect.Height), rect.X + rect.Width, -rect.Y);
}
