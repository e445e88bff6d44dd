using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A picture in the interface, or a plain coloured rectangle when it has no sprite (a dimmer is
/// such an image, stretched over the screen). A filled image shows only <see cref="FillAmount"/>
/// of itself.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0: fill from the left (horizontal) or the bottom (vertical); 1: from the right or the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>0..1; only drawn for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
            RectTransform.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }

    private protected override void OnDraw(IRenderer renderer, RectF rect, Vector2 scale)
    {
        if (Color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
            return;
        var source = Sprite?.Rect ?? default;
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0f)
                return;
            (rect, source) = Fill(rect, source);
        }
        if (Sprite is null)
        {
            renderer.DrawRect(rect, Color);
            return;
        }
        if (!Sprite.Texture.IsValid)
            return;
        if (Type == ImageType.Sliced)
        {
            DrawSliced(renderer, Sprite, rect, scale);
            return;
        }
        renderer.DrawTexture(Sprite.Texture, source, rect, Vector2.Zero, 0f, Color);
    }

    private void DrawSliced(IRenderer renderer, Sprite sprite, RectF rect, Vector2 scale)
    {
        var (l, t, r, b) = sprite.Border;
        var src = sprite.Rect;
        // Edges scale with the element (a dialog growing in) but never overlap in a small one.
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        var fitX = l + r > 0 ? MathF.Min(1f, rect.Width / ((l + r) * sx)) : 1f;
        var fitY = t + b > 0 ? MathF.Min(1f, rect.Height / ((t + b) * sy)) : 1f;
        Span<float> srcX = stackalloc float[4];
        Fill4(srcX, src.X, src.X + l, src.Right - r, src.Right);
        Span<float> srcY = stackalloc float[4];
        Fill4(srcY, src.Y, src.Y + t, src.Bottom - b, src.Bottom);
        Span<float> dstX = stackalloc float[4];
        Fill4(dstX, rect.X, rect.X + (l * sx * fitX), rect.Right - (r * sx * fitX), rect.Right);
        Span<float> dstY = stackalloc float[4];
        Fill4(dstY, rect.Y, rect.Y + (t * sy * fitY), rect.Bottom - (b * sy * fitY), rect.Bottom);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dstX[col + 1] - dstX[col];
                var dh = dstY[row + 1] - dstY[row];
                var sw = srcX[col + 1] - srcX[col];
                var sh = srcY[row + 1] - srcY[row];
                if (dw <= 0 || dh <= 0 || sw <= 0 || sh <= 0)
                    continue;
                renderer.DrawTexture(sprite.Texture, new RectF(srcX[col], srcY[row], sw, sh),
                    new RectF(dstX[col], dstY[row], dw, dh), Vector2.Zero, 0f, Color);
            }
        }
    }

    private static void Fill4(Span<float> into, float a, float b, float c, float d)
    {
        into[0] = a;
        into[1] = b;
        into[2] = c;
        into[3] = d;
    }

    private (RectF Dest, RectF Source) Fill(RectF dest, RectF source)
    {
        var f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = dest.Width * f;
            var sw = source.Width * f;
            return FillOrigin == 1
                ? (dest with { X = dest.Right - w, Width = w }, source with { X = source.Right - sw, Width = sw })
                : (dest with { Width = w }, source with { Width = sw });
        }
        var h = dest.Height * f;
        var sh = source.Height * f;
        return FillOrigin == 1
            ? (dest with { Height = h }, source with { Height = sh })
            : (dest with { Y = dest.Bottom - h, Height = h }, source with { Y = source.Bottom - sh, Height = sh });
    }
}
