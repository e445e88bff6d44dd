/*
 * Places a sprite on the screen from its object's transform and the camera's scale. Bounds gives
 * the world box around the rotated and scaled picture, while Draw works out a pixel rectangle, the
 * pivot inside it and the mirroring, and leaves the rotation to the renderer. Without a sprite,
 * Bounds has no size and Draw does nothing.
 */
using System.Numerics;

namespace Twinlink.Engine;

/// <summary>Draws a <see cref="Sprite"/> at its object's place in the world, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The world box of the picture as placed (empty at the object's position when there is no sprite).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null)
                return new Bounds(Transform.Position, Vector3.Zero);
            var local = Sprite.Bounds;
            var m = Transform.WorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            // The corners run (min, min), (max, min), (min, max), (max, max). All four are needed
            // because rotation can make any of them the extreme: a 1 x 1 picture turned 45 degrees
            // covers about 1.41 x 1.41.
            for (var i = 0; i < 4; i++)
            {
                var corner = new Vector3(
                    i % 2 == 0 ? local.Min.X : local.Max.X,
                    i < 2 ? local.Min.Y : local.Max.Y,
                    0);
                var w = Vector3.Transform(corner, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            var z = Transform.Position.Z;
            return new Bounds(new Vector3((min + max) / 2f, z), new Vector3(max - min, 0));
        }
    }

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        var sprite = Sprite;
        if (sprite is null || !sprite.Texture.IsValid || Color.A == 0)
            return;
        var scale = Transform.LossyScale;
        // A negative scale mirrors too, so together with the flip flag it cancels out.
        var flipX = (scale.X < 0) ^ FlipX;
        var flipY = (scale.Y < 0) ^ FlipY;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        var destW = size.X * MathF.Abs(scale.X) * camera.PixelsPerUnitX;
        var destH = size.Y * MathF.Abs(scale.Y) * camera.PixelsPerUnitY;
        if (destW <= 0 || destH <= 0)
            return;
        // Mirroring moves the pivot to the other side: 0.2 becomes 0.8, keeping the same picture
        // point on the object's position.
        var pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
        // The pivot counts from the bottom but the origin from the top: a pivot Y of 0.25 at 200
        // pixels high gives 150.
        var origin = new Vector2(pivotX * destW, (1f - pivotY) * destH);
        var at = camera.WorldToScreenPoint(Transform.Position);
        var source = sprite.Rect;
        // The mirroring travels as a negative source size; the destination size stays positive.
        if (flipX)
            source = source with { Width = -source.Width };
        if (flipY)
            source = source with { Height = -source.Height };
        var dest = new RectF(at.X - origin.X, at.Y - origin.Y, destW, destH);
        renderer.DrawTexture(sprite.Texture, source, dest, origin, -Transform.Rotation, Color);
    }
}
