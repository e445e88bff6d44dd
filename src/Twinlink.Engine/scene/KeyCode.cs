namespace Twinlink.Engine;

/// <summary>
/// The keys the game reads. Escape is the back key; the rest serve keyboard play. The values are
/// bit positions in a frame's key masks, so they stay below 64.
/// </summary>
public enum KeyCode
{
    None = 0,
    Escape = 1,

    A = 2, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Alpha0 = 28, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    UpArrow = 38,
    DownArrow,
    LeftArrow,
    RightArrow,
    Return,
    Space,
    Tab,
    Backspace,
    F1,
    F11,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
}

/// <summary>Sets of keys as bit masks, for a frame's input.</summary>
public static class KeyMask
{
    public static ulong Of(KeyCode key) => key == KeyCode.None ? 0UL : 1UL << (int)key;

    public static ulong Of(params KeyCode[] keys)
    {
        ulong mask = 0;
        foreach (var key in keys)
            mask |= Of(key);
        return mask;
    }

    public static bool Contains(ulong mask, KeyCode key) => key != KeyCode.None && (mask & Of(key)) != 0;
}
