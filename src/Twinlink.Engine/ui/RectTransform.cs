using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// Layout of an interface element in virtual pixels (y down). Within the parent element's
/// rectangle, <see cref="AnchorMin"/>..<see cref="AnchorMax"/> (0..1, 0 = left/top) mark the
/// reference area; the element's size is that area plus <see cref="SizeDelta"/>, and
/// <see cref="AnchoredPosition"/> places its <see cref="Pivot"/> relative to the area's pivot point.
/// With both anchors equal (the default, the centre) the size is <see cref="SizeDelta"/>.
/// The object's <see cref="Transform.LocalScale"/> (x, y) scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    // While a pass over the interface runs (drawing it, finding what is under the pointer) nothing can
    // move, so each element is placed once in the pass, not again for each of its descendants and for
    // each size asked of it (the placing walks up to the canvas, and asked the parents' sizes on the way).
    private static long pass;
    private static long passes;
    private long placedIn;
    private RectF placedRect;
    private Vector2 placedScale;
    private Vector2 placedSize;

    static RectTransform() => GameHost.RegisterSingletonReset(EndAnyPass);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The element's own size in pixels before scaling; setting it keeps the anchors.</summary>
    public Vector2 Size
    {
        get
        {
            if (pass == 0)
                return ((AnchorMax - AnchorMin) * ParentSize) + SizeDelta;
            Place(out _, out _, out var size);
            return size;
        }
        set => SizeDelta = value - ((AnchorMax - AnchorMin) * ParentSize);
    }

    /// <summary>The element's rectangle relative to its pivot, unscaled (x, y is the top left corner).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the element is on the virtual screen, scaling included.</summary>
    public RectF ScreenRect
    {
        get
        {
            Resolve(out var rect, out _);
            return rect;
        }
    }

    /// <summary>
    /// The screen point of a point in the element's own space (pixels from its pivot, y down,
    /// before scaling), as <see cref="Rect"/> uses it.
    /// </summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        Resolve(out var rect, out var scale);
        var pivotScreen = new Vector2(rect.X, rect.Y) + (Pivot * new Vector2(rect.Width, rect.Height));
        return pivotScreen + (local * scale);
    }

    /// <summary>Places the element at a fixed size, its pivot at <paramref name="position"/> from the parent's centre.</summary>
    public void SetCentered(Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Fills the parent, inset by the given margins in pixels.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
    }

    /// <summary>
    /// Places the element by its top-left corner relative to the parent's top-left corner, at a
    /// fixed size (pivot and anchors at the top left).
    /// </summary>
    public void SetTopLeft(Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = Vector2.Zero;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    internal RectTransform? ParentRect
    {
        get
        {
            if (GetComponent<Canvas>() is not null)
                return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rt = t.GameObject.GetComponent<RectTransform>();
                if (rt is not null)
                    return rt;
            }
            return null;
        }
    }

    private Vector2 ParentSize => ParentRect?.Size ?? new Vector2(Camera.ScreenWidth, Camera.ScreenHeight);

    /// <summary>
    /// Starts a pass in which layout does not change, so each element's place is worked out once.
    /// Returns false when one is already running (the caller then leaves it to its owner to end).
    /// </summary>
    internal static bool BeginPass()
    {
        if (pass != 0)
            return false;
        pass = ++passes;
        return true;
    }

    internal static void EndPass() => pass = 0;

    private static void EndAnyPass() => pass = 0;

    /// <summary>Screen rectangle and the accumulated scale of this element.</summary>
    internal void Resolve(out RectF rect, out Vector2 scale) => Place(out rect, out scale, out _);

    // The screen rectangle, the accumulated scale, and the unscaled size (as Size gives it).
    private void Place(out RectF rect, out Vector2 scale, out Vector2 size)
    {
        if (pass != 0 && placedIn == pass)
        {
            rect = placedRect;
            scale = placedScale;
            size = placedSize;
            return;
        }
        Compute(out rect, out scale, out size);
        if (pass != 0)
        {
            placedIn = pass;
            placedRect = rect;
            placedScale = scale;
            placedSize = size;
        }
    }

    private void Compute(out RectF rect, out Vector2 scale, out Vector2 ownSize)
    {
        if (GetComponent<Canvas>() is not null)
        {
            // A canvas covers the whole virtual screen.
            var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
            rect = new RectF(0, 0, Camera.ScreenWidth, Camera.ScreenHeight);
            scale = s;
            ownSize = ((AnchorMax - AnchorMin) * new Vector2(Camera.ScreenWidth, Camera.ScreenHeight)) + SizeDelta;
            return;
        }

        RectF parentRect;
        Vector2 parentScale;
        Vector2 parentSize;
        var parent = ParentRect;
        if (parent is null)
        {
            parentRect = new RectF(0, 0, Camera.ScreenWidth, Camera.ScreenHeight);
            parentScale = Vector2.One;
            parentSize = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight);
        }
        else
        {
            parent.Place(out parentRect, out parentScale, out parentSize);
        }
        ownSize = ((AnchorMax - AnchorMin) * parentSize) + SizeDelta;

        // Intermediate objects without a RectTransform still scale their children.
        for (var t = Transform.Parent; t is not null && t.GameObject.GetComponent<RectTransform>() is null; t = t.Parent)
            parentScale *= new Vector2(t.LocalScale.X, t.LocalScale.Y);

        var areaMin = AnchorMin * parentSize;
        var areaMax = AnchorMax * parentSize;
        var size = (areaMax - areaMin) + SizeDelta;
        var pivotLocal = areaMin + ((areaMax - areaMin) * Pivot) + AnchoredPosition;
        var pivotScreen = new Vector2(parentRect.X, parentRect.Y) + (pivotLocal * parentScale);
        scale = parentScale * new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var scaled = size * scale;
        var topLeft = pivotScreen - (Pivot * scaled);
        rect = Normalize(new RectF(topLeft.X, topLeft.Y, scaled.X, scaled.Y));
    }

    private static RectF Normalize(RectF r)
    {
        var x = r.Width < 0 ? r.X + r.Width : r.X;
        var y = r.Height < 0 ? r.Y + r.Height : r.Y;
        return new RectF(x, y, MathF.Abs(r.Width), MathF.Abs(r.Height));
    }
}
