using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// Builders of what every screen is made of: the camera, a canvas, labels, buttons with a face
/// picture and a caption, framed panels and the dimmer under a popup. Each makes its object under
/// the parent given, in the order called, so the last one made is drawn over the others.
/// </summary>
public static class ScreenKit
{
    public static Camera MainCamera(Color background)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    public static Canvas Canvas(string name) => new GameObject(name).AddComponent<Canvas>();

    public static Label Label(Transform parent, string name, string text, Font font, float size, Color color,
        Place place, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element(parent, name, place).AddComponent<Label>();
        label.Text = text;
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A button: the face picture (<paramref name="fallback"/> paints it when the picture is
    /// missing), the caption over the whole face, and <paramref name="onClick"/> when given (a
    /// button whose action needs its own parts adds it to <see cref="KitButton.Button"/> later).
    /// Sounds are the caller's: some buttons click before they act, some after, some not at all.
    /// Every button shrinks a little while held and lightens while the pointer is over it.
    /// </summary>
    public static KitButton Button(Transform parent, string name, Place place, string caption, Font font, float captionSize,
        Color fallback, Action? onClick = null, float pressedScale = DefaultPressedScale, string face = UiAssets.ButtonFace)
    {
        var buttonObject = Element(parent, name, place);
        var image = Picture(buttonObject, face, fallback);
        var button = buttonObject.AddComponent<Button>();
        button.PressedScale = pressedScale;
        button.HoverHighlight = HoverHighlight(buttonObject.Transform, face);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        var label = Label(buttonObject.Transform, "Caption", caption, font, captionSize, Palette.Text, Place.Fill);
        return new KitButton(buttonObject, image, button, label);
    }

    /// <summary>Added to a card panel's name, the layer that darkens the screen under it.</summary>
    public const string DimSuffix = "Dim";

    /// <summary>Name of a panel's or dialog's paper card, the part of it that grows in.</summary>
    public const string CardName = "Card";

    /// <summary>How much a button shrinks while held, unless its builder says otherwise.</summary>
    public const float DefaultPressedScale = 0.95f;

    /// <summary>
    /// The lighter face shown over a button's own while the pointer is on it: the face's shape in
    /// translucent white (a plain translucent rectangle when that picture is missing). Made hidden,
    /// before the button's caption and icon so they stay on top; the button shows and hides it.
    /// </summary>
    public static GameObject HoverHighlight(Transform button, string face)
    {
        var highlight = Element(button, "Hover", Place.Fill);
        var image = highlight.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(face + UiAssets.HoverSuffix);
        image.Color = image.Sprite is null ? Color.White.WithAlpha(HoverFallbackAlpha) : Color.White;
        image.RaycastTarget = false;
        highlight.SetActive(false);
        return highlight;
    }

    private const float HoverFallbackAlpha = 0.3f;

    /// <summary>A framed box: the panel picture stretched by its corners, or plain <paramref name="fallback"/>.</summary>
    public static Image Panel(Transform parent, string name, Place place, Color fallback)
    {
        var image = Picture(Element(parent, name, place), UiAssets.PanelFrame, fallback);
        if (image.Sprite is { } frame)
        {
            if (frame.Border == default)
                frame.Border = (UiAssets.PanelBorder, UiAssets.PanelBorder, UiAssets.PanelBorder, UiAssets.PanelBorder);
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>
    /// A translucent graphic over the whole screen, under a popup built on it. It takes every
    /// press, so nothing under it reacts while it is shown, and holds the keyboard's focus to the popup.
    /// </summary>
    public static Image Dimmer(Transform parent, string name, Color color) => Dimmer<Image>(parent, name, color);

    /// <summary>The dimmer drawn by an image of its own kind (one that leaves a hole, say).</summary>
    public static T Dimmer<T>(Transform parent, string name, Color color)
        where T : Image, new()
    {
        var image = Element(parent, name, Place.Fill).AddComponent<T>();
        image.Color = color;
        image.Modal = true;
        return image;
    }

    /// <summary>An empty interface object placed in its parent.</summary>
    /// <summary>
    /// A panel of the game screen over the dimmed board: a full-screen layer named <paramref name="name"/>
    /// that takes every press, a paper card in the middle and its title; the panel grows in when shown,
    /// over a dimmer that comes and goes with it. The returned transform is the panel's, which its own
    /// texts and buttons go under.
    /// </summary>
    public static Transform CardPanel(Transform parent, string name, string title, Font font)
    {
        // The darkened screen lies under the panel as a layer of its own, so that only the card grows in.
        var dim = Dimmer(parent, name + DimSuffix, Palette.Dim).GameObject;
        dim.SetActive(false);
        var panel = Dimmer(parent, name, Color.Clear).Transform;
        panel.GameObject.AddComponent<GrowIn>().dim = dim;
        Panel(panel, CardName, Place.TopLeft(new Vector2(70, 300), new Vector2(400, 340)), Palette.Paper);
        Label(panel, "Title", title, font, TextSize.Large, Palette.Ink, Place.TopLeft(new Vector2(70, 340), new Vector2(400, 64)));
        return panel;
    }

    public static GameObject Element(Transform parent, string name, Place place)
    {
        var element = new GameObject(name, parent);
        place.ApplyTo(element.AddComponent<RectTransform>());
        return element;
    }

    private static Image Picture(GameObject target, string path, Color fallback)
    {
        var image = target.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite(path);
        image.Color = image.Sprite is null ? fallback : Color.White;
        return image;
    }
}
