/*
 * Builds the records screen's objects once and hands the changeable ones to a RecordsScene
 * controller; no record is read here. Build creates the camera, canvas and controller first,
 * because the buttons' handlers call into the controller and the later steps fill its fields.
 * BuildList and BuildChart then add the two cards, leaving row cells, messages and the chart's top
 * figure empty and the row marks hidden. Positions come from the area members, in pixels with y
 * growing downwards.
 */
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// The records screen: a back button and the title, tabs for the four modes and the two boards, the
/// card of the ten best games and the chart of the latest fifty scores.
/// </summary>
public static class RecordsScreen
{
    public const string Title = "Records";
    public const string ChartTitle = "Latest scores";
    /// <summary>
    /// Paired by index with ColumnsOfList, and its length also sets the cells per row. A heading
    /// added without a column there makes BuildList index past the end.
    /// </summary>
    public static readonly string[] Headings = ["#", "Score", "Boards", "Time", "Date"];

    // Columns of the list: left edge and width inside the card, and how each is aligned.
    private static readonly (float Left, float Width, TextAnchor Anchor)[] ColumnsOfList =
    [
        (14, 40, TextAnchor.MiddleCenter),
        (54, 96, TextAnchor.MiddleRight),
        (162, 90, TextAnchor.MiddleCenter),
        (252, 90, TextAnchor.MiddleRight),
        (352, 126, TextAnchor.MiddleRight),
    ];

    public static (Vector2 Position, Vector2 Size) BackButtonArea => (new Vector2(16, 16), new Vector2(64, 64));
    public static (Vector2 Position, Vector2 Size) ListArea => (new Vector2(20, 210), new Vector2(500, 470));
    public static (Vector2 Position, Vector2 Size) ChartArea => (new Vector2(20, 720), new Vector2(500, 224));
    public const float RowTop = 56f;
    /// <summary>
    /// Row r starts at RowTop + r * RowHeight inside the card, so row 9 starts at 56 + 342 = 398
    /// and ends at 436, within the card's 470.
    /// </summary>
    public const float RowHeight = 38f;

    /// <summary>The tab of <paramref name="mode"/>, in screen pixels.</summary>
    public static (Vector2 Position, Vector2 Size) ModeTabArea(GameMode mode)
    {
        // A mode missing from HomeScreen.Modes gives index -1, which puts the tab at x = -105, off
        // the left edge.
        var index = HomeScreen.Modes.Select(m => m.Mode).ToList().IndexOf(mode);
        // Tabs are 120 wide at a step of 125, leaving gaps of 5: index 3 spans 395 to 515.
        return (new Vector2(20 + (index * 125), 96), new Vector2(120, 50));
    }

    /// <summary>
    /// Any board other than Hard gets the left half: 20 to 265, then a gap of 10, then Hard from
    /// 275 to 520.
    /// </summary>
    public static (Vector2 Position, Vector2 Size) BoardTabArea(DifficultLevel board) =>
        (new Vector2(board == DifficultLevel.Hard ? 275 : 20, 152), new Vector2(245, 48));

    public static void Build()
    {
        ScreenKit.MainCamera(Palette.StartBackground);
        var font = UiAssets.LoadFont(40);
        var canvas = ScreenKit.Canvas("Canvas").Transform;
        // The object carries the screen's name because SceneManager finds a new screen's
        // controller by looking up an object of that name.
        var scene = new GameObject(RecordsScene.ScreenName).AddComponent<RecordsScene>();

        var back = ScreenKit.Button(canvas, "BackButton", Place.TopLeft(BackButtonArea.Position, BackButtonArea.Size), "", font,
            TextSize.Small, Palette.GameButton, scene.Back, pressedScale: 0.92f, face: "ui/round-button");
        Icon(back, "ui/back", "Back");
        ScreenKit.Label(canvas, "Title", Title, font, TextSize.Heading, Palette.Text,
            Place.TopLeft(new Vector2(90, 16), new Vector2(360, 64)));

        foreach (var (mode, caption, _) in HomeScreen.Modes)
        {
            var area = ModeTabArea(mode);
            // The loop variable is new on each pass, so each handler keeps its own mode.
            var tab = ScreenKit.Button(canvas, mode + "Tab", Place.TopLeft(area.Position, area.Size), caption, font, 26f,
                Palette.StartButton, () => scene.ShowMode(mode), pressedScale: 0.95f);
            scene.modeTabs[mode] = tab.Face;
        }
        foreach (var board in new[] { DifficultLevel.Normal, DifficultLevel.Hard })
        {
            var area = BoardTabArea(board);
            var tab = ScreenKit.Button(canvas, board + "Tab", Place.TopLeft(area.Position, area.Size), board.ToString(), font, 26f,
                Palette.StartButton, () => scene.ShowBoard(board), pressedScale: 0.95f);
            scene.boardTabs[board] = tab.Face;
        }

        BuildList(canvas, scene, font);
        BuildChart(canvas, scene, font);
    }

    private static void BuildList(Transform canvas, RecordsScene scene, Font font)
    {
        var card = ScreenKit.Panel(canvas, "List", Place.TopLeft(ListArea.Position, ListArea.Size), Palette.Paper).Transform;
        for (var c = 0; c < Headings.Length; c++)
        {
            var (left, width, anchor) = ColumnsOfList[c];
            ScreenKit.Label(card, "Heading" + c, Headings[c], font, 24f, Palette.Ink,
                Place.TopLeft(new Vector2(left, 16), new Vector2(width, 36)), anchor);
        }
        // Rows are added in order, so index r in rowMarks and in rows means the same line of the
        // list.
        for (var r = 0; r < Foundation.GameRecords.TopCount; r++)
        {
            var top = RowTop + (r * RowHeight);
            // Created before the row's cells so that the highlight lies behind their text; it is 2
            // shorter than the row, which keeps neighbouring marks apart.
            var mark = ScreenKit.Element(card, "Mark" + r, Place.TopLeft(new Vector2(10, top), new Vector2(480, RowHeight - 2)));
            var markFace = mark.AddComponent<Image>();
            markFace.Color = new Color(255, 196, 64, 150);
            markFace.RaycastTarget = false;
            mark.SetActive(false);
            scene.rowMarks.Add(mark);

            var cells = new Label[Headings.Length];
            for (var c = 0; c < Headings.Length; c++)
            {
                var (left, width, anchor) = ColumnsOfList[c];
                cells[c] = ScreenKit.Label(card, $"Row{r}Cell{c}", "", font, 26f, Palette.Ink,
                    Place.TopLeft(new Vector2(left, top), new Vector2(width, RowHeight)), anchor);
            }
            scene.rows.Add(cells);
        }
        scene.emptyText = ScreenKit.Label(card, "Empty", "", font, TextSize.Small, Palette.Ink,
            Place.TopLeft(new Vector2(0, 200), new Vector2(ListArea.Size.X, 50)));
        // Sits on the canvas between the cards: it starts at 210 + 470 + 4 = 684 and its height of
        // 36 ends exactly at the chart card's top, 720.
        scene.latestText = ScreenKit.Label(canvas, "Latest", "", font, 26f, Palette.Gold,
            Place.TopLeft(new Vector2(20, ListArea.Position.Y + ListArea.Size.Y + 4), new Vector2(500, 36)));
    }

    private static void BuildChart(Transform canvas, RecordsScene scene, Font font)
    {
        var card = ScreenKit.Panel(canvas, "Chart", Place.TopLeft(ChartArea.Position, ChartArea.Size), Palette.Paper).Transform;
        ScreenKit.Label(card, "ChartTitle", ChartTitle, font, 24f, Palette.Ink,
            Place.TopLeft(new Vector2(16, 10), new Vector2(468, 32)));
        // Left empty because the top of the scale depends on the scores, while the bottom is
        // always 0 and its label is fixed.
        scene.chartTop = ScreenKit.Label(card, "Ceiling", "", font, 20f, Palette.Ink,
            Place.TopLeft(new Vector2(8, 40), new Vector2(56, 24)), TextAnchor.MiddleRight);
        ScreenKit.Label(card, "Floor", "0", font, 20f, Palette.Ink,
            Place.TopLeft(new Vector2(8, 188), new Vector2(56, 24)), TextAnchor.MiddleRight);

        // ScoreChart insets its drawing by MarkRadius, 5, so the axis runs from 51 to 201 in the
        // card, close to the middles of the two scale labels, 52 and 200.
        var plot = Place.TopLeft(new Vector2(70, 46), new Vector2(410, 160));
        // Both parts share one rectangle so their coordinates agree; the frame is added first and
        // the score line is drawn over it.
        scene.chartFrame = Chart(card, "ChartFrame", plot, ScoreChart.Part.Frame, new Color(110, 70, 30, 150));
        scene.chartLine = Chart(card, "ChartLine", plot, ScoreChart.Part.Line, new Color(214, 92, 40));
    }

    private static ScoreChart Chart(Transform parent, string name, Place place, ScoreChart.Part part, Color color)
    {
        var chart = ScreenKit.Element(parent, name, place).AddComponent<ScoreChart>();
        chart.part = part;
        chart.Color = color;
        chart.RaycastTarget = false;
        return chart;
    }

    private static void Icon(KitButton button, string path, string caption)
    {
        // Without the sprite the button would be blank, as it was built with an empty caption, so
        // the words are written on it in a size that fits its 64 pixels.
        if (Resources.LoadSprite(path) is not { } sprite)
        {
            button.Caption.Text = caption;
            button.Caption.FontSize = 18f;
            return;
        }
        var icon = ScreenKit.Element(button.GameObject.Transform, "Icon", Place.Centered(Vector2.Zero, new Vector2(44, 44))).AddComponent<Image>();
        icon.Sprite = sprite;
        // The icon covers the middle of the button, so it must not take the presses meant for the
        // button beneath.
        icon.RaycastTarget = false;
    }
}
