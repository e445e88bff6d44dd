using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// An image that may give itself another shape: a subclass fills a <see cref="UiMesh"/> in
/// <see cref="OnPopulateMesh"/>, in the element's own space, and the triangles are drawn flat in
/// <see cref="Graphic.Color"/> (the shapes made so far are dimmers, which have no picture). An
/// empty mesh draws the ordinary image. The mesh is rebuilt when marked with
/// <see cref="SetVerticesDirty"/> and when the element's size changes. The pointer still hits the
/// whole rectangle.
/// </summary>
public class MeshImage : Image
{
    private readonly UiMesh mesh = new();
    private Vector2[] corners = new Vector2[24];
    private bool dirty = true;
    private Vector2 builtSize;

    /// <summary>The mesh as last built, rebuilt first when it is out of date.</summary>
    public UiMesh Mesh
    {
        get
        {
            Rebuild();
            return mesh;
        }
    }

    public void SetVerticesDirty() => dirty = true;

    /// <summary>Fills <paramref name="into"/> (empty when called); leave it empty for the ordinary image.</summary>
    protected virtual void OnPopulateMesh(UiMesh into)
    {
    }

    private void Rebuild()
    {
        var size = RectTransform.Size;
        if (!dirty && size == builtSize)
            return;
        mesh.Clear();
        OnPopulateMesh(mesh);
        dirty = false;
        builtSize = size;
    }

    private protected override void OnDraw(IRenderer renderer, RectF rect, Vector2 scale)
    {
        Rebuild();
        if (mesh.TriangleCount == 0)
        {
            base.OnDraw(renderer, rect, scale);
            return;
        }
        if (Color.A == 0)
            return;
        var pivot = RectTransform.Pivot;
        var pivotScreen = new Vector2(rect.X + (pivot.X * rect.Width), rect.Y + (pivot.Y * rect.Height));
        var triangles = mesh.Triangles;
        if (corners.Length < triangles.Count)
            corners = new Vector2[triangles.Count];
        for (var i = 0; i < triangles.Count; i++)
        {
            var local = mesh.Vertices[triangles[i]].Position;
            // The mesh's y runs upwards, the screen's downwards.
            corners[i] = pivotScreen + new Vector2(local.X * MathF.Abs(scale.X), -local.Y * MathF.Abs(scale.Y));
        }
        renderer.DrawTriangles(corners.AsSpan(0, triangles.Count), Color);
    }
}
