/*
 * Translates raylib keys into the game's key codes, singly through ToGame or as a bit mask through
 * Held and Repeated. ToGame and Held share one table, built once at type initialisation, while
 * Repeated reads a shorter list of its own, so a new key that should also repeat must be added to
 * both. Nothing is kept between calls: each mask is rebuilt from the state raylib had at its last
 * input poll.
 */
using Raylib_cs;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>raylib's keys as the game's <see cref="KeyCode"/>s; keys the game does not read map to None.</summary>
internal static class RaylibKeys
{
    private static readonly (KeyboardKey Raylib, KeyCode Game)[] Table = BuildTable();

    // Held keys that repeat: moving the board cursor and stepping through buttons.
    private static readonly (KeyboardKey Raylib, KeyCode Game)[] Repeating =
    [
        (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Z, KeyCode.Z),
    ];

    /// <summary>
    /// Scans in table order and returns the first match; no raylib key is listed twice, so order
    /// does not affect the result.
    /// </summary>
    public static KeyCode ToGame(KeyboardKey key)
    {
        foreach (var (raylib, game) in Table)
        {
            if (raylib == key)
                return game;
        }
        return KeyCode.None;
    }

    /// <summary>The game's keys held now.</summary>
    public static ulong Held()
    {
        ulong mask = 0;
        foreach (var (raylib, game) in Table)
        {
            // Enter and KpEnter both map to Return, so its bit stays set while either is down.
            if (Raylib.IsKeyDown(raylib))
                mask |= KeyMask.Of(game);
        }
        return mask;
    }

    /// <summary>The keys whose auto-repeat fired at the last poll.</summary>
    public static ulong Repeated()
    {
        ulong mask = 0;
        foreach (var (raylib, game) in Repeating)
        {
            // True for repeats only, not for the first press of a key.
            if (Raylib.IsKeyPressedRepeat(raylib))
                mask |= KeyMask.Of(game);
        }
        return mask;
    }

    private static (KeyboardKey, KeyCode)[] BuildTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.F1, KeyCode.F1),
            (KeyboardKey.F11, KeyCode.F11),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
        };
        // Needs both enums to number A to Z consecutively: i = 22 pairs W with W, and a gap in
        // either would mismap keys silently.
        for (int i = 0; i < 26; i++)
            table.Add((KeyboardKey.A + i, KeyCode.A + i));
        // Top-row digits only; keypad digits stay unmapped and give None.
        for (int i = 0; i < 10; i++)
            table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return [.. table];
    }
}
