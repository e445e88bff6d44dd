using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// An interface element that draws into its <see cref="RectTransform"/>'s rectangle. With
/// <see cref="RaycastTarget"/> it also takes the pointer: the topmost such element under the
/// pointer receives the press, and <see cref="Input.IsPointerOverUI"/> is set.
/// The kinds of element live in the engine (override <see cref="OnDraw"/>), because they draw
/// through the backend's renderer, which the game does not see.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        rectTransform is { IsDestroyed: false } ? rectTransform : rectTransform = GameObject.GetComponent<RectTransform>()!;

    internal override void OnAdded()
    {
        rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    }

    public override void OnCloned(Component source) => rectTransform = null;

    /// <summary>Whether a screen point hits this element (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 point) => RectTransform.ScreenRect.Contains(point.X, point.Y);

    internal void DrawNow(IRenderer renderer)
    {
        RectTransform.Resolve(out var rect, out var scale);
        OnDraw(renderer, rect, scale);
    }

    /// <summary>Draws the element into <paramref name="rect"/> (virtual pixels, scaling applied).</summary>
    private protected abstract void OnDraw(IRenderer renderer, RectF rect, Vector2 scale);
}
