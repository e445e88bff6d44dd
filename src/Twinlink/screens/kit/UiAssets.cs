using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>Where the screens' fonts and interface pictures are, under the assets folder.</summary>
public static class UiAssets
{
    public const string FontPath = "fonts/twinlink-ui";
    public const string ButtonFace = "ui/button";

    /// <summary>Added to a face's path, the picture that lightens it under the pointer (ui/button-hover).</summary>
    public const string HoverSuffix = "-hover";
    public const string PanelFrame = "ui/panel";
    public const string Card = "Atlas/card";
    public const string Marker = "Atlas/marker";
    public const string Cursor = "Atlas/cursor";
    public const string FirstTileSet = "Atlas/CardSprites";

    /// <summary>The frame's corners, in picture pixels, when the picture does not say where they end.</summary>
    public const float PanelBorder = 40f;

    /// <summary>
    /// The interface font rasterised at <paramref name="baseSize"/>, with printable ASCII and every
    /// character of <paramref name="characters"/> (the CJK ones a screen shows must be named here).
    /// </summary>
    public static Font LoadFont(int baseSize, string characters = "") =>
        Resources.LoadFont(FontPath, baseSize, characters);
}
