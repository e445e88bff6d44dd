using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// The input of one frame. Positions are in the game's virtual screen pixels (origin top left,
/// y down), already mapped through the letterbox by the backend.
/// </summary>
internal readonly record struct InputSnapshot(
    bool PointerPressed,
    bool PointerDown,
    bool PointerReleased,
    Vector2 PointerPosition,
    bool EscapeDown,
    bool EscapeUp)
{
    /// <summary>Mouse wheel movement this frame; positive scrolls up (towards the top of a list).</summary>
    public float WheelDelta { get; init; }
}
