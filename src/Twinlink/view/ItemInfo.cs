using Twinlink.Engine;

namespace Twinlink.View;

/// <summary>The kind a board tile currently shows; 0 for an empty cell.</summary>
public sealed class ItemInfo : Component
{
    public int type;
}
