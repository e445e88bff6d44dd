using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// This frame's input, latched at the start of the frame. Positions are virtual screen pixels
/// (540 x 960 by default, origin top left, y down). Button 0 is the primary pointer, button 1 the
/// secondary (right) one, of which only the press is read.
/// </summary>
public static class Input
{
    private static InputSnapshot current;
    private static bool escapeHeld;

    static Input() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>A press of the primary pointer began in this frame.</summary>
    public static bool GetMouseButtonDown(int button) =>
        (button == 0 && current.PointerPressed) || (button == 1 && current.SecondaryPressed);

    /// <summary>The primary pointer is held down.</summary>
    public static bool GetMouseButton(int button) => button == 0 && current.PointerDown;

    /// <summary>The primary pointer was released in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && current.PointerReleased;

    public static Vector2 MousePosition => current.PointerPosition;

    /// <summary>Mouse wheel movement this frame (positive: away from the player, scrolling up).</summary>
    public static float MouseScrollDelta => current.WheelDelta;

    /// <summary>The key went down in this frame (a held key's repeats count too, except Escape's).</summary>
    public static bool GetKeyDown(KeyCode key) =>
        key == KeyCode.Escape ? current.EscapeDown : KeyMask.Contains(current.KeysPressed, key);

    public static bool GetKeyUp(KeyCode key) =>
        key == KeyCode.Escape ? current.EscapeUp : KeyMask.Contains(current.KeysReleased, key);

    public static bool GetKey(KeyCode key) =>
        key == KeyCode.Escape ? escapeHeld : KeyMask.Contains(current.KeysHeld, key);

    /// <summary>Either Shift key is held.</summary>
    public static bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    /// <summary>Either Control key is held.</summary>
    public static bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    /// <summary>Either Alt key is held.</summary>
    public static bool Alt => GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt);

    /// <summary>True when any key other than Escape went down in this frame.</summary>
    public static bool AnyKeyDown => current.KeysPressed != 0;

    /// <summary>
    /// True when the pointer is over an interface element that takes pointer input (a button, a
    /// dimmer, any image marked as a raycast target). A press with this set belongs to the
    /// interface, so world objects under it (the board) must not treat it as a tap.
    /// </summary>
    public static bool IsPointerOverUI { get; internal set; }

    internal static InputSnapshot Snapshot => current;

    internal static void Latch(InputSnapshot snapshot)
    {
        current = snapshot;
        if (snapshot.EscapeDown)
            escapeHeld = true;
        if (snapshot.EscapeUp)
            escapeHeld = false;
    }

    internal static void Reset()
    {
        current = default;
        escapeHeld = false;
        IsPointerOverUI = false;
    }
}
