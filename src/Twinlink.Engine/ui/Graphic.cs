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

    /// <summary>
    /// A popup's dimmer: while it is shown and takes the pointer, the keyboard's button focus stays
    /// on what is drawn over it (<see cref="UiFocus"/>), as the pointer cannot reach what is under it.
    /// </summary>
    public bool Modal { get; set; }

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
