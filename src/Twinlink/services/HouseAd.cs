using Twinlink.Screens.Kit;

namespace Twinlink.Services;

/// <summary>
/// One of the game's own ads: a headline, a short line for the banner, a longer one for the
/// full-screen ads, and three tile pictures (indexes into the pictures of <see cref="TileSet"/>).
/// The house network advertises nothing but the game itself.
/// </summary>
public sealed record HouseAd(string Headline, string Tagline, string Body, string TileSet, int[] Pictures)
{
    public const string SecondTileSet = "Atlas/CardSprites2";

    /// <summary>The ads, served in turn.</summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Hard board", "10 x 8 tiles: can you clear it?", "10 x 8 tiles and five ways to collapse. Can you clear it?", UiAssets.FirstTileSet, [2, 7, 12]),
        new("Animals tiles", "A second tile set, one tap away", "A second tile set: switch to it under the board.", SecondTileSet, [0, 4, 9]),
        new("Time mode", "Beat your best score", "Level after level, as fast as you can: beat your best score.", UiAssets.FirstTileSet, [5, 10, 15]),
        new("Lucky wheels", "Spin them on the Online screen", "Two wheels spin on the Online screen. Where will yours stop?", SecondTileSet, [3, 8, 13]),
    ];
}
