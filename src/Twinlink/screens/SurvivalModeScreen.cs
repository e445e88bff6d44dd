using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// The survival-mode game screen: the shared game screen, a shop button, the shop panel that slides in
/// from the right edge, and the three dialogs that sell hints, time and shuffles.
/// </summary>
public static class SurvivalModeScreen
{
    public const string ShopCaption = "Shop";
    public const string CloseCaption = "Close";

    /// <summary>The shop panel's place when open, and its left edge when closed: beyond the screen's right edge.</summary>
    public static (Vector2 Position, Vector2 Size) ShopPanelArea => (new Vector2(300, 180), new Vector2(224, 300));
    public const float ShopClosedX = 560f;
    public const float ShopSlideTime = 0.3f;

    /// <summary>Every purchase: its handler's argument, its caption (what it gives and what it costs).</summary>
    public static readonly (int Num, string Caption)[] HintOffers = [(1, "+1 hint: 1500 pts"), (5, "+5 hints: 1500 pts (need 5000)")];
    public static readonly (int Num, string Caption)[] TimeOffers = [(30, "+30 s: 3500 pts"), (5, "+5 s: 3500 pts (need 5000)")];
    public static readonly (int Num, string Caption)[] ShuffleOffers = [(1, "+1 shuffle: 2500 pts"), (3, "+3 shuffles: 6000 pts")];

    public static void Build()
    {
        var built = GameScreenBuilder.Build<SurvivalModeManager, SurvivalModeScene>(SurvivalModeScene.ScreenName);
        var scene = built.Controller;
        var hud = built.Hud;
        var font = built.Font;

        var shop = CreateShopPanel(hud, font, scene);
        // Between the clock and the board, clear of the hard board's top row.
        ScreenKit.Button(hud, "ShopButton", Place.TopLeft(new Vector2(416, 120), new Vector2(100, 44)), ShopCaption, font,
            TextSize.Small, Palette.GameButton, () => scene.OnClickBuyDialog(shop), pressedScale: 0.95f);

        scene.buyHintDialog = CreateBuyDialog(hud, font, scene, "BuyHintDialog", "Hints", HintOffers, scene.OnClickBuyHint);
        scene.buyTimeDialog = CreateBuyDialog(hud, font, scene, "BuyTimeDialog", "Time", TimeOffers, scene.OnClickBuyTime);
        scene.buyShuffleDialog = CreateBuyDialog(hud, font, scene, "BuyShuffleDialog", "Shuffles", ShuffleOffers, scene.OnClickBuyShuffle);

        var hints = scene.buyHintDialog;
        var time = scene.buyTimeDialog;
        var shuffles = scene.buyShuffleDialog;
        ScreenKit.Button(shop.Transform, "HintsButton", Place.TopLeft(new Vector2(12, 24), new Vector2(200, 72)), "Hints", font,
            TextSize.Small, Palette.GameButton, () => scene.OnShowDialog(hints), pressedScale: 0.95f);
        ScreenKit.Button(shop.Transform, "TimeButton", Place.TopLeft(new Vector2(12, 114), new Vector2(200, 72)), "Time", font,
            TextSize.Small, Palette.GameButton, () => scene.OnShowDialog(time), pressedScale: 0.95f);
        ScreenKit.Button(shop.Transform, "ShufflesButton", Place.TopLeft(new Vector2(12, 204), new Vector2(200, 72)), "Shuffles", font,
            TextSize.Small, Palette.GameButton, () => scene.OnShowDialog(shuffles), pressedScale: 0.95f);

        // The pause dialog stays the topmost element of the screen.
        scene.pause!.Transform.SetAsLastSibling();
    }

    /// <summary>The shop panel, closed (beyond the right edge), with its slide-in and slide-out clips.</summary>
    private static GameObject CreateShopPanel(Transform hud, Font font, SurvivalModeScene scene)
    {
        var (position, size) = ShopPanelArea;
        var panel = ScreenKit.Panel(hud, "ShopPanel", Place.TopLeft(new Vector2(ShopClosedX, position.Y), size), Palette.Paper).GameObject;
        var animation = panel.AddComponent<Animation>();
        animation.AddClip(new AnimationClip(SurvivalModeScene.OpenClip, ShopSlideTime).AddAnchoredPositionCurve(
            [new Keyframe(0, ShopClosedX), new Keyframe(ShopSlideTime, position.X)], [new Keyframe(0, position.Y), new Keyframe(ShopSlideTime, position.Y)]));
        animation.AddClip(new AnimationClip(SurvivalModeScene.CloseClip, ShopSlideTime).AddAnchoredPositionCurve(
            [new Keyframe(0, position.X), new Keyframe(ShopSlideTime, ShopClosedX)], [new Keyframe(0, position.Y), new Keyframe(ShopSlideTime, position.Y)]));
        return panel;
    }

    /// <summary>A dialog over a dimmed screen: a title, one button per offer and a close button; hidden until opened.</summary>
    private static GameObject CreateBuyDialog(Transform hud, Font font, SurvivalModeScene scene, string name, string title,
        (int Num, string Caption)[] offers, Action<int> buy)
    {
        var dialog = ScreenKit.Dimmer(hud, name, Palette.Dim).GameObject;
        var panel = dialog.Transform;
        ScreenKit.Panel(panel, "Card", Place.Centered(Vector2.Zero, new Vector2(480, 440)), Palette.Paper);
        ScreenKit.Label(panel, "Title", title, font, TextSize.Heading, Palette.Ink, Place.Centered(new Vector2(0, -150), new Vector2(440, 80)));
        for (var i = 0; i < offers.Length; i++)
        {
            var num = offers[i].Num;
            ScreenKit.Button(panel, "Buy" + num, Place.Centered(new Vector2(0, -50 + 100 * i), new Vector2(440, 80)), offers[i].Caption, font,
                26f, Palette.GameButton, () => buy(num), pressedScale: 0.95f);
        }
        ScreenKit.Button(panel, "CloseButton", Place.Centered(new Vector2(0, 150), new Vector2(200, 72)), CloseCaption, font,
            TextSize.Small, Palette.GameButton, () => scene.OnDialogClose(dialog), pressedScale: 0.95f);
        dialog.SetActive(false);
        return dialog;
    }
}
