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

    /// <summary>Keys that went down in this frame (<see cref="KeyMask"/>); a held key's repeats count again.</summary>
    public ulong KeysPressed { get; init; }

    /// <summary>Keys held down during this frame, modifiers included.</summary>
    public ulong KeysHeld { get; init; }

    /// <summary>Keys let go in this frame.</summary>
    public ulong KeysReleased { get; init; }

    /// <summary>A press of the secondary (right) button began in this frame, at <see cref="PointerPosition"/>.</summary>
    public bool SecondaryPressed { get; init; }
}
