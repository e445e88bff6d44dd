using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens.Frames;

/// <summary>
/// Builds a game screen's frame stack: a canvas of its own over the screen's others, the dimmer
/// with the stack on it, and the four popups under it, all hidden. Each popup is a panel in the
/// middle of the screen (the dimmer's hole is cut from the panel's own rectangle, as if it were
/// centred) with a title and its buttons.
/// </summary>
public static class Hud1Builder
{
    /// <summary>Over the screen's own canvases, whatever they hold.</summary>
    public const int CanvasOrder = 10;

    public const string LockIcon = "ui/lock";

    /// <summary>The panel's rounded corners and shadow stay dimmed; the hole is inside them.</summary>
    public static readonly Margins PanelMargins = new(12, 12, 12, 12);

    private static readonly Vector2 ButtonSize = new(280, 84);

    public static HUD1 Build(Font font)
    {
        var canvas = ScreenKit.Canvas("Popups");
        canvas.SortingOrder = CanvasOrder;
        var dimmer = ScreenKit.Dimmer<SuperImage>(canvas.Transform, "HUD1", Palette.Dim);
        var hud = dimmer.GameObject.AddComponent<HUD1>();
        dimmer.Enabled = false;

        var parent = dimmer.Transform;
        hud.pausePopup = BuildPause(parent, font);
        hud.yesNoPopup = BuildYesNo(parent, font);
        hud.changeThemePopup = BuildChangeTheme(parent, font);
        hud.losePopup = BuildLose(parent, font);
        return hud;
    }

    /// <summary>An object that opens the lose popup when switched on: the board view's lose panel.</summary>
    public static GameObject CreateLoseDialogRelay(Transform parent)
    {
        var relay = new GameObject("LoseDialog", parent);
        relay.SetActive(false);
        relay.AddComponent<LoseDialogRelay>();
        return relay;
    }

    private static PausePopup BuildPause(Transform parent, Font font)
    {
        var (popup, panel) = Frame<PausePopup>(parent, "PausePopup", new Vector2(420, 500));
        Title(panel, "Paused", font);
        Button(panel, "Continue", 130, "Continue", font, popup.Continue);
        Button(panel, "NewGame", 244, "New game", font, popup.ResetGame);
        Button(panel, "Help", 358, HelpPanel.ButtonCaption, font, popup.ShowHelp);
        return popup;
    }

    internal static YesNoPopup BuildYesNo(Transform parent, Font font)
    {
        var (popup, panel) = Frame<YesNoPopup>(parent, "YesNoPopup", new Vector2(440, 320));
        popup.title = Title(panel, "", font);
        var yes = Button(panel, "Yes", new Vector2(30, 190), new Vector2(180, 84), "Yes", font, popup.Yes);
        popup.yesText = yes.GetComponentInChildren<Label>();
        Button(panel, "No", new Vector2(230, 190), new Vector2(180, 84), "No", font, popup.No);
        return popup;
    }

    private static LosePopup BuildLose(Transform parent, Font font)
    {
        var (popup, panel) = Frame<LosePopup>(parent, "LosePopup", new Vector2(420, 470));
        // A lost board has nothing left to return to: only its own buttons close it.
        popup.dismissable = false;
        Title(panel, "Game over", font);
        popup.scoreText = ScreenKit.Label(panel, "Score", LosePopup.ScorePrefix + "0", font, TextSize.Medium, Palette.Ink,
            Place.TopLeft(new Vector2(0, 120), new Vector2(420, 60)));
        Button(panel, "PlayAgain", 210, "Play again", font, popup.ResetGame);
        Button(panel, "Home", 324, "Home", font, popup.GoHome);
        return popup;
    }

    private static ChangeThemePopup BuildChangeTheme(Transform parent, Font font)
    {
        var panelSize = new Vector2(460, 660);
        var (popup, panel) = Frame<ChangeThemePopup>(parent, "ChangeThemePopup", panelSize);
        Title(panel, "Tiles", font);

        var listObject = ScreenKit.Element(panel, "List", Place.TopLeft(new Vector2(30, 110), new Vector2(400, 420)));
        var scroll = listObject.AddComponent<ScrollView>();
        var content = ScreenKit.Element(listObject.Transform, "Content", Place.Fill);
        content.AddComponent<ListColumn>();
        scroll.Content = content.GetComponent<RectTransform>();
        var list = listObject.AddComponent<ThemesView>();
        list.parent = content.Transform;
        list.itemTemplate = ThemeRow(font);

        Button(panel, "Close", 552, "Close", font, popup.OnCloseButtonClicked);
        return popup;
    }

    /// <summary>One theme of the list: its title on a button face, and the lock while it is locked.</summary>
    internal static GameObject ThemeRow(Font font)
    {
        var row = GameObject.CreateTemplate("ThemeItem");
        row.AddComponent<RectTransform>().SetTopLeft(Vector2.Zero, new Vector2(380, 88));
        var hover = Face(row, Palette.GameButton);
        var item = row.AddComponent<ThemeItem>();
        item.title = ScreenKit.Label(row.Transform, "Title", "", font, TextSize.Medium, Palette.Text,
            Place.TopLeft(new Vector2(24, 0), new Vector2(280, 88)), TextAnchor.MiddleLeft);
        var lockIcon = ScreenKit.Element(row.Transform, "Lock", Place.TopLeft(new Vector2(300, 14), new Vector2(60, 60)));
        var lockImage = lockIcon.AddComponent<Image>();
        lockImage.Sprite = Resources.LoadSprite(LockIcon);
        lockImage.Color = lockImage.Sprite is null ? Palette.Ink : Color.White;
        lockImage.RaycastTarget = false;
        item.lockIcon = lockIcon;
        row.AddComponent<RippleButton>().hoverHighlight = hover;
        row.AddComponent<ThemeChoice>();
        row.SetActive(false);
        return row;
    }

    /// <summary>A hidden full-screen frame with its panel in the middle; the panel is the dimmer's hole.</summary>
    private static (T Popup, Transform Panel) Frame<T>(Transform parent, string name, Vector2 panelSize)
        where T : MonoFrame, new()
    {
        var root = ScreenKit.Element(parent, name, Place.Fill);
        // Hidden before the popup exists, so it is not switched on and off while the screen is built.
        root.SetActive(false);
        var popup = root.AddComponent<T>();
        var panel = ScreenKit.Panel(root.Transform, "Panel", Place.Centered(Vector2.Zero, panelSize), Palette.Paper);
        popup.solidZone = panel.RectTransform;
        popup.solidZoneMargin = PanelMargins;
        return (popup, panel.Transform);
    }

    private static Label Title(Transform panel, string text, Font font) =>
        ScreenKit.Label(panel, "Title", text, font, TextSize.Heading, Palette.Ink,
            Place.TopLeft(new Vector2(0, 30), new Vector2(panel.GameObject.GetComponent<RectTransform>()!.Size.X, 76)));

    /// <summary>A button across the middle of the panel, <paramref name="top"/> pixels below its top.</summary>
    private static RippleButton Button(Transform panel, string name, float top, string caption, Font font, Action onClick)
    {
        var width = panel.GameObject.GetComponent<RectTransform>()!.Size.X;
        return Button(panel, name, new Vector2((width - ButtonSize.X) / 2, top), ButtonSize, caption, font, onClick);
    }

    private static RippleButton Button(Transform panel, string name, Vector2 topLeft, Vector2 size, string caption, Font font, Action onClick)
    {
        var element = ScreenKit.Element(panel, name, Place.TopLeft(topLeft, size));
        var hover = Face(element, Palette.GameButton);
        ScreenKit.Label(element.Transform, "Caption", caption, font, TextSize.Large, Palette.Text, Place.Fill);
        var button = element.AddComponent<RippleButton>();
        button.hoverHighlight = hover;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button's face picture and, over it, its hover highlight (returned).</summary>
    private static GameObject Face(GameObject target, Color fallback)
    {
        var face = target.AddComponent<Image>();
        face.Sprite = Resources.LoadSprite(UiAssets.ButtonFace);
        face.Color = face.Sprite is null ? fallback : Color.White;
        return ScreenKit.HoverHighlight(target.Transform, UiAssets.ButtonFace);
    }
}
