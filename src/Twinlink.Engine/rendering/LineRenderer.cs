/*
 * Keeps a list of points and draws them as one connected line of a single width and colour.
 * Callers set the points through PositionCount and SetPosition, or all at once with SetPositions.
 * Draw and Bounds both take each point to world space first, so UseWorldSpace affects them alike.
 * Draw then projects the points into a reused screen buffer and passes that to the renderer.
 */
using System.Numerics;

namespace Twinlink.Engine;

/// <summary>A polyline through world points with a width in world units, drawn on a sorting layer.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];
    private Vector2[] screenPoints = [];

    /// <summary>Points are world coordinates when true (the default), else local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths; reads their mean (the line is drawn with one width).</summary>
    public float Width
    {
        get => (StartWidth + EndWidth) / 2f;
        set => StartWidth = EndWidth = value;
    }

    public Color Color { get; set; } = Color.White;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            // A negative count becomes 0. Growing adds points at (0, 0, 0), shrinking drops the
            // last ones.
            var count = Math.Max(0, value);
            if (count != positions.Length)
                Array.Resize(ref positions, count);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Copies the points (the count follows the array).</summary>
    public void SetPositions(Vector3[] points)
    {
        PositionCount = points.Length;
        Array.Copy(points, positions, points.Length);
    }

    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            // The inverted extremes let the first point set both corners. Only the points count,
            // so the line's width is not part of the box.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in positions)
            {
                var w = UseWorldSpace ? p : Transform.TransformPoint(p);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds((min + max) / 2f, max - min);
        }
    }

    public override void OnCloned(Component source)
    {
        // Gives this component its own array, so that moving a point here cannot move one in a
        // copy sharing it.
        positions = (Vector3[])positions.Clone();
        screenPoints = [];
    }

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (positions.Length < 2 || Color.A == 0)
            return;
        // The buffer only grows, so it can be longer than the line; the call below slices it to
        // the current count, or stale points would be drawn.
        if (screenPoints.Length < positions.Length)
            screenPoints = new Vector2[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var w = UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);
            screenPoints[i] = camera.WorldToScreenPoint(w);
        }
        // Width becomes pixels by the vertical scale: 0.1 units at 50 pixels per unit gives 5.
        renderer.DrawLine(screenPoints.AsSpan(0, positions.Length), Width * camera.PixelsPerUnitY, Color);
    }
}
