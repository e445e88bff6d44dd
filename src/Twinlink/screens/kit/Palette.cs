using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>The colours of the screens, by what they paint.</summary>
public static class Palette
{
    public static readonly Color StartBackground = new(38, 62, 99);
    public static readonly Color BoardBackground = new(34, 58, 94);

    /// <summary>What hides the board of a paused clocked game: a shade darker than the board's background.</summary>
    public static readonly Color BoardCover = new(26, 45, 74);

    public static readonly Color Text = Color.White;
    public static readonly Color Gold = new(255, 214, 102);
    /// <summary>The connecting line, and the notice under the board that shares its yellow.</summary>
    public static readonly Color Line = new(255, 226, 92);
    public static readonly Color SelectedTint = new(255, 205, 90);
    /// <summary>The card faces of the kind a right click (or M) marks.</summary>
    public static readonly Color MarkedTint = new(120, 185, 255);

    // Button faces without their picture: one colour per screen, so a missing file still reads as a button.
    public static readonly Color StartButton = new(86, 168, 104);
    public static readonly Color GameButton = new(240, 170, 60);

    /// <summary>A panel without its frame picture.</summary>
    public static readonly Color Paper = new(250, 240, 220);
    /// <summary>Text on a panel.</summary>
    public static readonly Color Ink = new(110, 70, 30);
    /// <summary>What is left of the screen under a popup.</summary>
    public static readonly Color Dim = new(0, 0, 0, 170);
}
