using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// "How to play", reachable from the home screen and the pause dialogs: the joining rule with a small
/// board whose two equal tiles are joined by a three-segment line, what hint and shuffle do, the four
/// modes, how the tiles move on each level of the cycle and the keys. The texts scroll inside the card.
/// </summary>
public static class HelpPanel
{
    public const string Title = "How to play";
    public const string ButtonCaption = "How to play";
    public const string DialogName = "HelpDialog";
    public const string CloseName = "HelpCloseButton";

    public const string JoiningText =
        "Click two equal tiles. They vanish when a line of at most three straight segments joins them, "
        + "running only through empty cells; it may go around the outside of the board.";

    public const string ItemsText =
        "Hint marks a pair that can be joined. Shuffle deals the tiles left to new places. When no pair "
        + "can be joined, a shuffle is spent by itself; with none left the game is over.";

    public const string LevelsText =
        "After every pair the tiles move by the level's rule. Levels 1 to 5 follow each other, then a new "
        + "round starts at level 1; a banner names the rule as each level begins.";

    private const float BodySize = 24f;
    private const float HeadingSize = 32f;

    /// <summary>Every text the panel shows, in order (for a test that reads them).</summary>
    public static IReadOnlyList<string> Texts { get; } =
    [
        JoiningText,
        ItemsText,
        ModesText(),
        LevelsText,
        string.Join("\n", CollapseTexts.CycleLines()),
        KeysText(),
    ];

    /// <summary>
    /// The panel, hidden: a dimmed screen with a card, its title, the scrolling texts and a close
    /// button the caller binds (it knows how its screen closes dialogs).
    /// </summary>
    public static (GameObject Dialog, Button Close) Build(Transform parent, Font font)
    {
        var dialog = ScreenKit.Dimmer(parent, DialogName, Palette.Dim).GameObject;
        // Its top left at 20, 40; placed by its centre so that it grows in about its middle.
        var card = ScreenKit.Panel(dialog.Transform, ScreenKit.CardName, Place.Centered(new Vector2(0, -20), new Vector2(500, 840)), Palette.Paper).Transform;
        ScreenKit.Label(card, "Title", Title, font, TextSize.Heading, Palette.Ink, Place.TopLeft(new Vector2(0, 18), new Vector2(500, 72)));

        var view = ScreenKit.Element(card, "Pages", Place.TopLeft(new Vector2(24, 96), new Vector2(452, 640)));
        var scroll = view.AddComponent<ScrollView>();
        // Clear, but it takes the pointer: a drag or the wheel anywhere over the texts scrolls them.
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        var content = ScreenKit.Element(view.Transform, "Content", Place.Fill);
        content.AddComponent<StackColumn>();
        scroll.Content = content.GetComponent<RectTransform>();
        var column = content.Transform;

        Heading(column, "Joining tiles", font);
        Body(column, JoiningText, font);
        PathPicture(column);
        Heading(column, "Hint and shuffle", font);
        Body(column, ItemsText, font);
        Heading(column, "Modes", font);
        Body(column, ModesText(), font);
        Heading(column, "Levels", font);
        Body(column, LevelsText, font);
        Body(column, string.Join("\n", CollapseTexts.CycleLines()), font);
        Heading(column, "Keys", font);
        Body(column, KeysText(), font);

        var close = ScreenKit.Button(card, CloseName, Place.TopLeft(new Vector2(140, 752), new Vector2(220, 70)), "Close",
            font, TextSize.Medium, Palette.GameButton, pressedScale: 0.95f);
        dialog.SetActive(false);
        return (dialog, close.Button);
    }

    private static string KeysText() =>
        string.Join("\n", ControlsStrip.KeyLegend.Select(k => k.Keys + ": " + k.Action));

    private static string ModesText() =>
        string.Join("\n", HomeScreen.Modes.Select(m => m.Caption + " - " + m.Description));

    private static void Heading(Transform column, string text, Font font) =>
        ScreenKit.Label(column, "Heading", text, font, HeadingSize, Palette.Ink,
            Place.TopLeft(Vector2.Zero, new Vector2(400, 44)), TextAnchor.MiddleLeft);

    private static void Body(Transform column, string text, Font font)
    {
        var label = ScreenKit.Label(column, "Text", text, font, BodySize, Palette.Ink,
            Place.TopLeft(Vector2.Zero, new Vector2(400, 40)), TextAnchor.UpperLeft);
        label.WordWrap = true;
    }

    // A small board, five cells by three: the two equal tiles in opposite corners are joined by a
    // line that goes right, down and right again around the tiles between them.
    private static readonly (int Row, int Col)[] PathCells = [(0, 0), (0, 2), (2, 2), (2, 3)];
    private static readonly int[,] PictureKinds =
    {
        { 1, 0, 0, 3, 4 },
        { 5, 6, 0, 7, 3 },
        { 4, 7, 0, 1, 6 },
    };

    private const float Cell = 56f;

    private static void PathPicture(Transform column)
    {
        var picture = ScreenKit.Element(column, "PathPicture", Place.TopLeft(Vector2.Zero, new Vector2(400, 3 * Cell + 24))).AddComponent<Image>();
        picture.Color = Palette.BoardBackground;
        picture.RaycastTarget = false;
        var board = ScreenKit.Element(picture.Transform, "Board", Place.Centered(Vector2.Zero, new Vector2(5 * Cell, 3 * Cell))).Transform;
        var face = Resources.LoadSprite(UiAssets.Card);
        var tiles = ThemeManager.Instance;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                var kind = PictureKinds[row, col];
                if (kind == 0)
                    continue;
                var at = new Vector2(col * Cell, row * Cell);
                var card = ScreenKit.Element(board, "Tile", Place.TopLeft(at + new Vector2(2, 2), new Vector2(Cell - 4, Cell - 4)));
                var cardImage = card.AddComponent<Image>();
                cardImage.Sprite = face;
                cardImage.RaycastTarget = false;
                if (kind == 1)
                    cardImage.Color = Palette.SelectedTint;
                var image = ScreenKit.Element(card.Transform, "Picture", Place.Centered(Vector2.Zero, new Vector2(Cell - 12, Cell - 12)))
                    .AddComponent<Image>();
                image.Sprite = tiles.GetSprite(kind.ToString(System.Globalization.CultureInfo.InvariantCulture));
                image.RaycastTarget = false;
            }
        }
        for (var i = 1; i < PathCells.Length; i++)
            Segment(board, PathCells[i - 1], PathCells[i]);
    }

    /// <summary>A straight piece of the line from one cell's centre to another's, drawn over the tiles.</summary>
    private static void Segment(Transform board, (int Row, int Col) from, (int Row, int Col) to)
    {
        const float width = 6f;
        var a = new Vector2((from.Col + 0.5f) * Cell, (from.Row + 0.5f) * Cell);
        var b = new Vector2((to.Col + 0.5f) * Cell, (to.Row + 0.5f) * Cell);
        var min = Vector2.Min(a, b) - new Vector2(width / 2);
        var size = Vector2.Abs(b - a) + new Vector2(width);
        var line = ScreenKit.Element(board, "Line", Place.TopLeft(min, size)).AddComponent<Image>();
        line.Color = Palette.Line;
        line.RaycastTarget = false;
    }
}
