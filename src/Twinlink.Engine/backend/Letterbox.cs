using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// Where the virtual frame sits inside a window of another shape: scaled to fit whole, keeping its
/// aspect, centred between bars. Maps window pixels to virtual pixels (for the pointer) and back.
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int VirtualWidth, int VirtualHeight)
{
    /// <summary>
    /// The largest fit of a <paramref name="virtualWidth"/> x <paramref name="virtualHeight"/> frame in the
    /// window. Offsets are whole pixels so the bars have crisp edges. A window of no size (minimised)
    /// counts as one pixel, so the mapping stays finite.
    /// </summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(virtualWidth), "the virtual frame needs a size");
        int w = Math.Max(windowWidth, 1);
        int h = Math.Max(windowHeight, 1);
        float scale = MathF.Min((float)w / virtualWidth, (float)h / virtualHeight);
        float offsetX = MathF.Floor((w - virtualWidth * scale) / 2f);
        float offsetY = MathF.Floor((h - virtualHeight * scale) / 2f);
        return new Letterbox(scale, offsetX, offsetY, virtualWidth, virtualHeight);
    }

    /// <summary>The window rectangle the virtual frame is drawn into.</summary>
    public RectF Viewport => new(OffsetX, OffsetY, VirtualWidth * Scale, VirtualHeight * Scale);

    /// <summary>A window pixel as a virtual pixel; points on the bars land outside 0..size.</summary>
    public Vector2 WindowToVirtual(Vector2 window) =>
        new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 VirtualToWindow(Vector2 virtualPoint) =>
        new(virtualPoint.X * Scale + OffsetX, virtualPoint.Y * Scale + OffsetY);

    /// <summary>True when a virtual point lies on the frame rather than on a bar.</summary>
    public bool ContainsVirtual(Vector2 virtualPoint) =>
        virtualPoint.X >= 0 && virtualPoint.Y >= 0 && virtualPoint.X < VirtualWidth && virtualPoint.Y < VirtualHeight;
}
