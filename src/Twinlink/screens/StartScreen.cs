using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>
/// The first screen until the home screen takes its place: the game's name, one of its tiles, the
/// best-score line and one button per board that resumes the game saved on it or starts a new one.
/// </summary>
public static class StartScreen
{
    public const string Name = "Start";
    public const string Title = "Twinlink";
    public const string BestScorePrefix = "最高的纪录 : ";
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

        var font = Resources.LoadFont(FontPath, 64, BestScorePrefix);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        AddLabel(canvas, "Title", Title, font, 84f, new Vector2(0f, -300f), Color.White);
        AddLabel(canvas, "BestScore", BestScorePrefix + Settings.BestScore, font, 36f, new Vector2(0f, 170f), new Color(255, 214, 102));

        AudioHolders.EnsureCreated();
        AddBoardButton(canvas, "NormalButton", "Normal", DifficultLevel.Normal, 260f, font);
        AddBoardButton(canvas, "HardButton", "Hard", DifficultLevel.Hard, 370f, font);
    }

    private static void AddBoardButton(Canvas canvas, string name, string caption, DifficultLevel board, float y, Font font)
    {
        var buttonObject = new GameObject(name, canvas.Transform);
        var image = buttonObject.AddComponent<Image>();
        image.Sprite = Resources.LoadSprite("ui/button");
        image.Color = image.Sprite is null ? new Color(86, 168, 104) : Color.White;
        image.RectTransform.SetCentered(new Vector2(0f, y), new Vector2(260f, 90f));
        var button = buttonObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        var label = AddLabel(buttonObject.Transform, "Caption", caption, font, 40f, Vector2.Zero, Color.White);
        label.RectTransform.Stretch();

        // The click plays on the kept sound holder, so the screen change does not cut it off.
        button.OnClick.AddListener(() =>
        {
            GameSounds.Play(SoundClips.Click);
            TimeModeScene.OpenSlot(board);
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
