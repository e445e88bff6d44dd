using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Services;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>
/// Builds what every game screen has: the camera, the board view with its tile template, markers and
/// line, the controls strip, the level-complete and hint offer panels, the popups, the mode's manager,
/// the controller on its object named like the screen and its pause dialog.
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>The card face is a little larger than the tile's picture, so the picture sits on it with a margin.</summary>
    public const float FaceMargin = 1.08f;

    /// <summary>What a mode's screen builder may add to: the manager, the controller, the canvas and its font.</summary>
    public readonly record struct Built<TManager, TController>(TManager Manager, TController Controller, MapUI Map, Transform Hud, Font Font,
        ControlsStrip Controls);

    public static Built<TManager, TController> Build<TManager, TController>(string screenName)
        where TManager : GameManager, new()
        where TController : GameScene, new()
    {
        var camera = ScreenKit.MainCamera(Palette.BoardBackground);
        var cameraObject = camera.GameObject;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 5f;

        // Opened straight from the command line there was no earlier screen to make the audio holders.
        AudioHolders.EnsureCreated();
        // The ads of a level end and of the hint offer's video; the home screen's manager carries on
        // when there is one, and a game screen shows no banner (the controls strip is at the bottom).
        AdsManager.AddToScreen(banner: false);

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
        map.colorPress = Palette.SelectedTint;
        map.imageTarget = CreateMarker("Marker", board.Transform, 3);
        map.firstTarget = CreateMarker("FirstTarget", board.Transform, 3);
        map.secondTarget = CreateMarker("SecondTarget", board.Transform, 3);
        // Over the selection marker, so both show on a selected tile.
        map.keyboardCursor = CreateMarker("KeyboardCursor", board.Transform, 4, UiAssets.Cursor);
        map.colorMarked = Palette.MarkedTint;

        var lineObject = new GameObject("Line", board.Transform);
        var line = lineObject.AddComponent<LineRenderer>();
        line.Color = Palette.Line;
        line.SortingLayerName = SortingLayers.Foreground;
        lineObject.SetActive(false);
        map.line = line;

        var font = UiAssets.LoadFont(40);
        var canvas = ScreenKit.Canvas("HUD");
        var hud = canvas.Transform;
        // First on the canvas: over the board, under the controls and every panel.
        var boardCover = canvas.GameObject.AddComponent<BoardCover>();
        boardCover.map = map;
        boardCover.cover = CreateBoardCover(hud);
        var controls = ControlsStrip.Build(hud, map, font);
        controls.openPausePopup = () => HUD1.Instance?.ShowPausePopup(false);
        controls.openThemePopup = () => HUD1.Instance?.ShowChangeTheme();

        var managerObject = new GameObject("GameManager");
        var manager = managerObject.AddComponent<TManager>();
        manager.mapUI = map;
        boardCover.gameManager = manager;

        var notice = canvas.GameObject.AddComponent<BoardNotice>();
        notice.gameManager = manager;
        notice.label = ScreenKit.Label(hud, "Notice", "", font, TextSize.Notice, Palette.Line,
            Place.TopLeft(new Vector2(20, 780), new Vector2(500, 56)));

        manager.levelCompletepanel = LevelCompletePanel.Build(hud, font, manager);
        // Only time mode offers hints for a video when they run out.
        if (manager is TimeModeManager timeManager)
            timeManager.SearchPopups = HintOfferPanel.Build(hud, font, timeManager);

        var banner = LevelBannerBuilder(hud, font);
        banner.gameManager = manager;

        // The popups over the screen; a lost game opens the lose popup on them.
        var popups = Hud1Builder.Build(font);
        map.openLosePopup = () =>
        {
            if (HUD1.Instance is { } stack && stack.losePopup is { } lose)
                stack.Show(lose, animated: true, data: null, dismissCurrent: false, pauseCurrent: true);
        };

        // The loader finds the controller by the object's name and hands it the screen's options.
        var controller = new GameObject(screenName).AddComponent<TController>();
        controller.gameManager = manager;
        // "How to play" over the pause dialog and the pause popup alike, on a canvas above both.
        var helpCanvas = ScreenKit.Canvas("HelpCanvas");
        helpCanvas.SortingOrder = HelpCanvasOrder;
        // Built on its first opening: most games never open it.
        var help = new BuiltOnUse(() =>
        {
            var (panel, helpClose) = HelpPanel.Build(helpCanvas.Transform, font);
            helpClose.OnClick.AddListener(() =>
            {
                GameSounds.Play(SoundClips.Click);
                controller.CloseHelp();
            });
            return panel;
        });
        if (popups.pausePopup is { } pausePopup)
        {
            pausePopup.openHelp = () => controller.OnShowDialog(help.Get());
            controller.helpClosed = pausePopup.HelpClosed;
        }
        controller.help = help;

        // Last, so it covers everything else on the screen, the lose panel included.
        controller.pause = CreatePauseDialog(hud, font, controller, help);
        return new Built<TManager, TController>(manager, controller, map, hud, font, controls);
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
        facePicture.Sprite = Resources.LoadSprite(UiAssets.Card);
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

    /// <summary>The layer that hides the board of a paused clocked game: a shade darker than the board.</summary>
    private static Image CreateBoardCover(Transform hud)
    {
        var cover = ScreenKit.Element(hud, "BoardCover", Place.Fill).AddComponent<Image>();
        cover.Color = Palette.BoardCover;
        cover.GameObject.SetActive(false);
        return cover;
    }

        private static GameObject CreateMarker(string name, Transform parent, int order, string picturePath = UiAssets.Marker)
    {
        var marker = new GameObject(name, parent);
        var picture = marker.AddComponent<SpriteRenderer>();
        picture.Sprite = Resources.LoadSprite(picturePath);
        picture.SortingOrder = order;
        marker.SetActive(false);
        return marker;
    }

    /// <summary>Over the popups' canvas (<see cref="Hud1Builder.CanvasOrder"/>), so help opens above the pause popup too.</summary>
    public const int HelpCanvasOrder = 20;

    /// <summary>
    /// The level banner: a dark strip over the top bar with the level and how its tiles move. It leaves
    /// the board uncovered (the hard board's top border starts just below it), and neither the strip
    /// nor its texts take the pointer, so the bar's buttons still work through it.
    /// </summary>
    private static LevelBanner LevelBannerBuilder(Transform hud, Font font)
    {
        var root = ScreenKit.Element(hud, "LevelBanner", Place.TopLeft(Vector2.Zero, new Vector2(540, 112)));
        var strip = root.AddComponent<Image>();
        strip.RaycastTarget = false;
        // On the canvas, which stays active while the banner comes and goes.
        var banner = hud.GameObject.AddComponent<LevelBanner>();
        banner.banner = root;
        banner.strip = strip;
        strip.Color = banner.stripColor;
        banner.heading = ScreenKit.Label(root.Transform, "Heading", "", font, TextSize.Large, Palette.Gold,
            Place.TopLeft(new Vector2(10, 6), new Vector2(520, 52)));
        banner.line = ScreenKit.Label(root.Transform, "Line", "", font, TextSize.Small, Palette.Text,
            Place.TopLeft(new Vector2(10, 60), new Vector2(520, 44)));
        root.SetActive(false);
        return banner;
    }

    /// <summary>Texts of the pause dialog.</summary>
    public const string PauseTitle = "Paused";
    public const string ResumeCaption = "Continue";
    public const string ExitCaption = "Exit";

    /// <summary>
    /// The screen's own pause dialog, hidden until the back key: a dimmed screen with a card, the
    /// resume button and the exit button. It grows in and shrinks out about the screen's middle.
    /// </summary>
    private static GameObject CreatePauseDialog(Transform parent, Font font, GameScene scene, BuiltOnUse help)
    {
        var dialog = ScreenKit.Dimmer(parent, "PauseDialog", Palette.Dim).GameObject;
        var panel = dialog.Transform;
        ScreenKit.Panel(panel, "Card", Place.Centered(new Vector2(0, 0), new Vector2(400, 520)), Palette.Paper);
        ScreenKit.Label(panel, "Title", PauseTitle, font, TextSize.Heading, Palette.Ink,
            Place.Centered(new Vector2(0, -170), new Vector2(380, 80)));
        ScreenKit.Button(panel, "ResumeButton", Place.Centered(new Vector2(0, -50), new Vector2(260, 80)), ResumeCaption, font,
            TextSize.Medium, Palette.GameButton, () => scene.OnResumeClick(dialog), pressedScale: 0.95f);
        ScreenKit.Button(panel, "PauseHelpButton", Place.Centered(new Vector2(0, 60), new Vector2(260, 80)), HelpPanel.ButtonCaption, font,
            TextSize.Medium, Palette.GameButton, () =>
            {
                GameSounds.Play(SoundClips.Click);
                scene.OnShowDialog(help.Get());
            }, pressedScale: 0.95f);
        ScreenKit.Button(panel, "ExitButton", Place.Centered(new Vector2(0, 170), new Vector2(260, 80)), ExitCaption, font,
            TextSize.Medium, Palette.GameButton, scene.OnExitClick, pressedScale: 0.95f);
        dialog.SetActive(false);
        return dialog;
    }

}
