using System.Numerics;
using Twinlink.Platform;

namespace Twinlink.Screens;

/// <summary>
/// The first screen until the home screen takes its place: the game's name, one of its tiles, the
/// best-score line and a button that turns the tile with a click sound.
/// </summary>
public static class StartScreen
{
    public const string Name = "Start";
    public const string Title = "Twinlink";
    public const string BestScoreText = "最高的纪录 : 0";
    public const string FontPath = "fonts/twinlink-ui";

    public static readonly Color Background = new(38, 62, 99);

    public static void Register() => ScreenLoader.Register(Name, Build);

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Background;

        // A tile as the board shows it: the picture on its card.
        var tile = new GameObject("Tile");
        tile.AddComponent<SpriteRenderer>().Sprite = Resources.LoadSprite("Atlas/card");
        tile.Transform.Position = new Vector3(0f, 0.6f, 0f);
        tile.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var picture = new GameObject("Picture", tile.Transform).AddComponent<SpriteRenderer>();
        picture.Sprite = Resources.LoadAllSprites("Atlas/CardSprites").FirstOrDefault();
        picture.SortingOrder = 1;
        picture.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        var font = Resources.LoadFont(FontPath, 64, BestScoreText);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        AddLabel(canvas, "Title", Title, font, 84f, new Vector2(0f, -300f), Color.White);
        AddLabel(canvas, "BestScore", BestScoreText, font, 36f, new Vector2(0f, 170f), new Color(255, 214, 102));

        var buttonObject = new GameObject("TurnButton", canvas.Transform);
        var image = buttonObject.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("ui/button");
        image.Color = image.Sprite is null ? new Color(86, 168, 104) : Color.White;
        image.RectTransform.SetCentered(new Vector2(0f, 300f), new Vector2(260f, 90f));
        var button = buttonObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        var caption = AddLabel(buttonObject.Transform, "Caption", "Turn", font, 40f, Vector2.Zero, Color.White);
        caption.RectTransform.Stretch();

        var sound = buttonObject.AddComponent<AudioSource>();
        var click = Resources.LoadClip("sounds/click");
        button.OnClick.AddListener(() =>
        {
            sound.PlayOneShot(click);
            Tween.Kill(tile.Transform, complete: true);
            float angle = tile.Transform.LocalRotation;
            Tween.LocalRotate(tile.Transform, angle - 90f, 0.3f);
        });
    }

    private static Label AddLabel(Canvas canvas, string name, string text, Font font, float size, Vector2 position, Color color) =>
        AddLabel(canvas.Transform, name, text, font, size, position, color);

    private static Label AddLabel(Transform parent, string name, string text, Font font, float size, Vector2 position, Color color)
    {
        var label = new GameObject(name, parent).AddComponent<Label>();
        label.Text = text;
        label.Font = font;
        label.FontSize = size;
        label.Color = color;
        label.RectTransform.SetCentered(position, new Vector2(520f, size * 1.4f));
        return label;
    }
}
