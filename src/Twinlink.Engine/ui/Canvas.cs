namespace Twinlink.Engine;

/// <summary>
/// The root of an interface tree, drawn over the world in virtual pixels. Its children's
/// graphics draw in tree order (later siblings on top); canvases draw by <see cref="SortingOrder"/>,
/// then creation order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder { get; set; }

    internal override void OnAdded()
    {
        var rt = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.Stretch();
    }
}
