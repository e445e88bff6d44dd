using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// The first screen until the home screen takes its place (it is registered under that screen's
/// name): the game's name, one of its tiles, the best-score line and one button per board that
/// resumes the game saved on it or starts a new one through the loader.
/// </summary>
public static class StartScreen
{
    public const string Name = GameScreens.Home;
    public const string Title = "Twinlink";
    public const string BestScorePrefix = "最高的纪录 : ";

    public static void Build()
    {
        ScreenKit.MainCamera(Palette.StartBackground);
        new GameObject(Name).AddComponent<StartScene>();

        // A tile as the board shows it: the picture on its card.
        var tile = new GameObject("Tile");
        tile.AddComponent<SpriteRenderer>().Sprite = Resources.LoadSprite(UiAssets.Card);
        tile.Transform.Position = new Vector3(0f, 0.6f, 0f);
        tile.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var picture = new GameObject("Picture", tile.Transform).AddComponent<SpriteRenderer>();
        picture.Sprite = Resources.LoadAllSprites(UiAssets.FirstTileSet).FirstOrDefault();
        picture.SortingOrder = 1;
        picture.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        var font = UiAssets.LoadFont(64, BestScorePrefix);
        var canvas = ScreenKit.Canvas("Canvas").Transform;
        ScreenKit.Label(canvas, "Title", Title, font, TextSize.Title, Palette.Text, Line(-300f, TextSize.Title));
        ScreenKit.Label(canvas, "BestScore", BestScorePrefix + Settings.BestScore, font, TextSize.Medium, Palette.Gold,
            Line(170f, TextSize.Medium));

        AudioHolders.EnsureCreated();
        AddBoardButton(canvas, "NormalButton", "Normal", DifficultLevel.Normal, 260f, font);
        AddBoardButton(canvas, "HardButton", "Hard", DifficultLevel.Hard, 370f, font);
    }

    /// <summary>A line of text across the screen, <paramref name="y"/> below its middle.</summary>
    private static Place Line(float y, float size) => Place.Centered(new Vector2(0f, y), new Vector2(520f, size * 1.4f));

    private static void AddBoardButton(Transform canvas, string name, string caption, DifficultLevel board, float y, Font font) =>
        ScreenKit.Button(canvas, name, Place.Centered(new Vector2(0f, y), new Vector2(260f, 90f)), caption, font, TextSize.Large,
            Palette.StartButton, () =>
            {
                // The click plays on the kept sound holder, so the screen change does not cut it off.
                GameSounds.Play(SoundClips.Click);
                TimeModeScene.OpenSlot(board);
            }, pressedScale: 0.95f);
}
