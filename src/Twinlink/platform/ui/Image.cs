using System.Numerics;

namespace Twinlink.Platform;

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

    protected override void OnDraw(IRenderer renderer, RectF rect, Vector2 scale)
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
        renderer.DrawTexture(Sprite.Texture, source, rect, Vector2.Zero, 0f, Color);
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
