using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A picture: part of a texture, its size in world units (pixels / <see cref="PixelsPerUnit"/>) and
/// its pivot (0..1 from the bottom left; the centre by default).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, TextureInfo texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public static Sprite Create(string name, TextureInfo texture, float pixelsPerUnit = 100f) =>
        new(name, texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; set; }

    public TextureInfo Texture { get; }

    /// <summary>The source rectangle in texture pixels (origin top left).</summary>
    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// Edges in texture pixels (left, top, right, bottom) that a sliced interface image keeps at
    /// their size while the middle stretches; zero for an ordinary picture.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom) Border { get; set; }

    /// <summary>The picture's box in its own units, at scale 1 (centre relative to the pivot).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = new Vector2(Rect.Width, Rect.Height) / PixelsPerUnit;
            var center = (new Vector2(0.5f, 0.5f) - Pivot) * size;
            return new Bounds(new Vector3(center, 0), new Vector3(size, 0));
        }
    }

    public override string ToString() => $"Sprite '{Name}'";
}
