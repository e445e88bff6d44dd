using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Kit;
using Twinlink.Services;

namespace Twinlink.Desktop;

/// <summary>
/// A screen for looking at the house ads and the share panel in the window (--screen AdsPreview):
/// buttons that show the interstitial, the rewarded video and the share panel, over the banner.
/// Each ad loads 1 s after the screen opens.
/// </summary>
internal static class AdsPreviewScreen
{
    public const string Name = "AdsPreview";

    public static void Build()
    {
        ScreenKit.MainCamera(Palette.StartBackground);
        var font = UiAssets.LoadFont(40);
        var canvas = ScreenKit.Canvas("Canvas").Transform;
        ScreenKit.Label(canvas, "Title", "House ads", font, TextSize.Heading, Palette.Text,
            Place.TopLeft(new Vector2(20, 80), new Vector2(500, 80)));
        AdsManager.AddToScreen();
        var home = canvas.GameObject.AddComponent<HomeServices>();
        Add(canvas, "Interstitial", 260f, font, () => AdsManager.instance?.ShowInterstitial());
        Add(canvas, "Video", 380f, font, () => AdsManager.instance?.ShowRewardVideo());
        Add(canvas, "Share", 500f, font, () => ShareHelper.ShareURL("Twinlink", "My best score in Twinlink is 1280!"));
        Add(canvas, "Share link", 620f, font, home.ShareIntent);
    }

    private static void Add(Transform canvas, string caption, float y, Font font, Action onClick) =>
        ScreenKit.Button(canvas, caption, Place.TopLeft(new Vector2(120, y), new Vector2(300, 90)), caption, font,
            TextSize.Large, Palette.StartButton, onClick);
}
