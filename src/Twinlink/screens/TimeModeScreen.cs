using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>
/// Builds the time-mode game screen: the camera, the board view with its tile template, markers and
/// line, the level and score read-outs, the lose panel, the time-mode manager and the controller.
/// </summary>
public static class TimeModeScreen
{
    public const string CardPicture = "Atlas/card";
    public const string MarkerPicture = "Atlas/marker";
    public const string FontPath = "fonts/twinlink-ui";

    public static readonly Color Background = new(34, 58, 94);
    public static readonly Color LineColor = new(255, 226, 92);
    public static readonly Color SelectedTint = new(255, 205, 90);

    /// <summary>The card face is a little larger than the tile's picture, so the picture sits on it with a margin.</summary>
    public const float FaceMargin = 1.08f;

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Background;

        // Opened straight from the command line there was no earlier screen to make the audio holders.
        AudioHolders.EnsureCreated();

        // The tiles take their pictures from the tile set of the slot's theme.
        var theme = ThemeResource.Instance.CurrentTheme;
        if (theme is not null)
            ThemeManager.Instance.UseTheme(theme);

        var board = new GameObject("MapUI");
        var map = board.AddComponent<MapUI>();
        map.TileSource = ThemeTileSource.Shared;
        // Laid out by its formulas the grid sits right of the origin, and on the normal board its last
        // column would run off the screen: the camera looks at the grid's middle instead.
        map.BoardLaidOut += m => cameraObject.Transform.Position = new Vector3(m.BoardCentre.X, 0, -10);
        map.tileTemplate = CreateTileTemplate();
        map.colorPress = SelectedTint;
        map.imageTarget = CreateMarker("Marker", board.Transform, 3);
        map.firstTarget = CreateMarker("FirstTarget", board.Transform, 3);
        map.secondTarget = CreateMarker("SecondTarget", board.Transform, 3);

        var lineObject = new GameObject("Line", board.Transform);
        var line = lineObject.AddComponent<LineRenderer>();
        line.Color = LineColor;
        line.SortingLayerName = SortingLayers.Foreground;
        lineObject.SetActive(false);
        map.line = line;

        var font = Resources.LoadFont(FontPath, 40);
        var canvasObject = new GameObject("HUD");
        canvasObject.AddComponent<Canvas>();
        map.LevelText = CreateLabel("LevelText", canvasObject.Transform, font, new Vector2(24, 40), new Vector2(240, 56), TextAnchor.MiddleLeft);
        map.ScoreText = CreateLabel("ScoreText", canvasObject.Transform, font, new Vector2(276, 40), new Vector2(240, 56), TextAnchor.MiddleRight);
        map.LevelText.Text = "Lv.1";
        map.ScoreText.Text = "0";

        CreateThemeButton(canvasObject.Transform, font);

        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<TimeModeManager>();
        manager.mapUI = map;

        var notice = canvasObject.AddComponent<BoardNotice>();
        notice.gameManager = manager;
        notice.label = CreateLabel("Notice", canvasObject.Transform, font, new Vector2(20, 780), new Vector2(500, 56), TextAnchor.MiddleCenter);
        notice.label.FontSize = 34;
        notice.label.Color = LineColor;

        // Last, so it covers everything else on the screen.
        map.losePanel = CreateLosePanel(canvasObject.Transform, font);

        var controller = new GameObject(TimeModeScene.ScreenName).AddComponent<TimeModeScene>();
        controller.gameManager = manager;
    }

    /// <summary>A tile: the kind's picture, its <see cref="ItemInfo"/>, and a card face behind it that carries the selection tint.</summary>
    private static GameObject CreateTileTemplate()
    {
        var tile = GameObject.CreateTemplate("Tile");
        var picture = tile.AddComponent<SpriteRenderer>();
        picture.SortingOrder = 2;
        tile.AddComponent<ItemInfo>();

        var face = new GameObject("Face", tile.Transform);
        var facePicture = face.AddComponent<SpriteRenderer>();
        facePicture.Sprite = Resources.LoadSprite(CardPicture);
        facePicture.SortingOrder = 1;
        var reference = ThemeManager.Instance.ReferenceSprite;
        if (facePicture.Sprite is not null && reference is not null)
        {
            var faceSize = facePicture.Sprite.Bounds.Size;
            var pictureSize = reference.Bounds.Size;
            face.Transform.LocalScale = new Vector3(pictureSize.X / faceSize.X, pictureSize.Y / faceSize.Y, 1) * FaceMargin;
        }
        return tile;
    }

    private static GameObject CreateMarker(string name, Transform parent, int order)
    {
        var marker = new GameObject(name, parent);
        var picture = marker.AddComponent<SpriteRenderer>();
        picture.Sprite = Resources.LoadSprite(MarkerPicture);
        picture.SortingOrder = order;
        marker.SetActive(false);
        return marker;
    }

    private static Label CreateLabel(string name, Transform parent, Font font, Vector2 topLeft, Vector2 size, TextAnchor alignment)
    {
        var item = new GameObject(name, parent);
        item.AddComponent<RectTransform>().SetTopLeft(topLeft, size);
        var label = item.AddComponent<Label>();
        label.Font = font;
        label.FontSize = 40;
        label.Alignment = alignment;
        label.Color = Color.White;
        return label;
    }

    /// <summary>
    /// A button under the board that puts the next theme of the catalogue on the board. Nothing has to
    /// be earned first: choosing a theme unlocks it.
    /// </summary>
    private static void CreateThemeButton(Transform parent, Font font)
    {
        var buttonObject = new GameObject("ThemeButton", parent);
        buttonObject.AddComponent<RectTransform>().SetTopLeft(ThemeButtonArea.Position, ThemeButtonArea.Size);
        var face = buttonObject.AddComponent<Image>();
        face.Sprite = Resources.LoadSprite("ui/button");
        face.Color = face.Sprite is null ? new Color(240, 170, 60) : Color.White;
        var caption = CreateLabel("Caption", buttonObject.Transform, font, Vector2.Zero, ThemeButtonArea.Size, TextAnchor.MiddleCenter);
        caption.FontSize = 30;
        caption.Text = "Tiles: " + ThemeResource.Instance.CurrentTheme?.name;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            var catalogue = ThemeResource.Instance;
            if (catalogue.ThemeCount == 0)
                return;
            var current = catalogue.CurrentTheme;
            var index = current is null ? -1 : catalogue.GetIndex(current);
            var next = catalogue[(index + 1) % catalogue.ThemeCount]!;
            next.Unlock();
            catalogue.CurrentTheme = next;
            caption.Text = "Tiles: " + next.name;
            GameSounds.Play(SoundClips.Click);
        });
    }

    /// <summary>Where the theme button is, in virtual pixels (top left and size).</summary>
    public static (Vector2 Position, Vector2 Size) ThemeButtonArea => (new Vector2(130, 862), new Vector2(280, 68));

    /// <summary>The end of a lost game: a dimmed screen, the words and a button that starts a new game on the same board.</summary>
    private static GameObject CreateLosePanel(Transform parent, Font font)
    {
        var panel = new GameObject("LosePanel", parent);
        panel.AddComponent<RectTransform>().Stretch();
        // The dimmer takes every press, so the board under it stays still.
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 170);

        // The words sit on a card of their own, so the board under the dimmer does not show through them.
        var card = new GameObject("Card", panel.Transform);
        card.AddComponent<RectTransform>().SetTopLeft(new Vector2(70, 300), new Vector2(400, 300));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = Resources.LoadSprite("ui/panel");
        if (cardImage.Sprite is { } cardPicture)
        {
            if (cardPicture.Border == default)
                cardPicture.Border = (40, 40, 40, 40);
            cardImage.Type = ImageType.Sliced;
        }
        else
            cardImage.Color = new Color(250, 240, 220);

        var title = CreateLabel("Title", panel.Transform, font, new Vector2(40, 340), new Vector2(460, 80), TextAnchor.MiddleCenter);
        title.Text = "Game over";
        title.FontSize = 56;
        title.Color = new Color(110, 70, 30);

        var buttonObject = new GameObject("PlayAgain", panel.Transform);
        buttonObject.AddComponent<RectTransform>().SetTopLeft(new Vector2(150, 470), new Vector2(240, 80));
        var face = buttonObject.AddComponent<Image>();
        face.Sprite = Resources.LoadSprite("ui/button");
        face.Color = face.Sprite is null ? new Color(240, 170, 60) : Color.White;
        var button = buttonObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            var current = GameManager.Instance;
            TimeModeScene.OpenNewGame(current?.difficultLevel ?? DifficultLevel.Normal, offerResume: false);
        });
        var caption = CreateLabel("Caption", buttonObject.Transform, font, Vector2.Zero, new Vector2(240, 80), TextAnchor.MiddleCenter);
        caption.Text = "Play again";
        caption.FontSize = 36;

        panel.SetActive(false);
        return panel;
    }
}
