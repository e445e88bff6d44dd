namespace Twinlink.Engine;

/// <summary>
/// Something drawn in the world through the main camera. Draw order: <see cref="SortingLayerName"/>
/// (see <see cref="SortingLayers"/>), then <see cref="SortingOrder"/> (higher on top), then depth
/// (a smaller world z is nearer, so drawn later), then creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = SortingLayers.Default;
    private int layerIndex;
    private int layerVersion = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? SortingLayers.Default;
            layerVersion = -1;
        }
    }

    internal int SortingLayerIndex
    {
        get
        {
            // A layer registered after this renderer chose its name still takes effect.
            if (layerVersion != SortingLayers.Version)
            {
                layerIndex = SortingLayers.IndexOf(sortingLayerName);
                layerVersion = SortingLayers.Version;
            }
            return layerIndex;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>The world box this renderer covers.</summary>
    public abstract Bounds Bounds { get; }

    internal abstract void Draw(IRenderer renderer, Camera camera);

    internal float SortDepth => Transform.Position.Z;
}
