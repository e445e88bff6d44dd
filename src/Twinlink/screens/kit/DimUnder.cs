using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// Keeps the layer that darkens the screen under a popup in step with the popup's own layer: shown
/// at full size whenever the popup is, hidden when it goes. The popup may grow and shrink; the
/// darkening never does, so it is not a change to draw again in every frame of the growth, and the
/// screen behind stays evenly dark while the card overshoots and shrinks away.
/// </summary>
public sealed class DimUnder : Behaviour
{
    /// <summary>The dimmer, a sibling made before the popup's layer.</summary>
    public GameObject? dim;

    public override void OnEnable()
    {
        if (dim is not { IsDestroyed: false })
            return;
        KeepJustUnder(dim.Transform, Transform);
        dim.SetActive(true);
    }

    public override void OnDisable()
    {
        if (dim is { IsDestroyed: false })
            dim.SetActive(false);
    }

    // The popup's layer may have been moved over later siblings (to stay topmost); its dimmer goes
    // with it, so nothing made since lies between the two.
    private static void KeepJustUnder(Transform dim, Transform layer)
    {
        if (dim.Parent is null || !ReferenceEquals(dim.Parent, layer.Parent))
            return;
        var index = layer.GetSiblingIndex();
        if (dim.GetSiblingIndex() != index - 1)
            dim.SetSiblingIndex(dim.GetSiblingIndex() < index ? index - 1 : index);
    }
}
