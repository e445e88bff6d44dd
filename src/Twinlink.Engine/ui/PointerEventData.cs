using System.Numerics;

namespace Twinlink.Engine;

/// <summary>What the interface knows about a pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now (virtual pixels).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that took the press (the topmost raycast target under it).</summary>
    public GameObject? PointerPress { get; internal set; }
}
