/*
 * Opens the records screen the way a player does and checks what it shows. The games go straight
 * into an in-memory store, OpenFromHome taps the home screen's button, and the tests then read the
 * scene's rows, marks and chart along with the texts and triangles the headless host has drawn. A
 * test that needs games adds them before opening the screen, and the order of the Add calls
 * matters: the game added last is the latest one, which picks the first tab and is the one marked.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>The records screen opened from home: its tabs, the ten best with the latest game marked, the chart, the ways back.</summary>
[Collection("Singletons")]
public sealed class RecordsScreenTest : IDisposable
{
    private readonly MemoryPrefsStore store = new();
    private readonly HeadlessHost host;

    public RecordsScreenTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        GameRandom.Current = new SeededRandom(3);
        Settings.Store = store;
        GameScreens.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it fails with a null reference unless the records screen is
    /// open.
    /// </summary>
    private static RecordsScene Scene => GameObject.Find(RecordsScene.ScreenName)!.GetComponent<RecordsScene>()!;

    /// <summary>
    /// The time played follows the score: 65 + 590 = 655 seconds, which the first row shows as
    /// 10:55. The date is the same for every game, so it cannot decide between equal scores.
    /// </summary>
    private void Add(string id, int mode, int board, int score) =>
        store.AddRecord(new GameRecord(id, mode, board, score, score / 100, 65 + score, new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc)));

    private void Tap(string name)
    {
        var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        host.StepFrames(2);
    }

    /// <summary>
    /// Waits for the object as well as the active screen's name, because Scene finds the controller
    /// through that object.
    /// </summary>
    private void OpenFromHome()
    {
        ScreenLoader.Load(HomeScreen.Name);
        host.StepFrames(2);
        var button = GameObject.Find("RecordsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((172f, 16f, 64f, 64f), (button.X, button.Y, button.Width, button.Height));
        Tap("RecordsButton");
        Assert.True(host.StepUntil(() => ScreenLoader.ActiveScreenName == RecordsScene.ScreenName && GameObject.Find(RecordsScene.ScreenName) is not null, 10));
        host.StepFrames(2);
    }

    /// <summary>
    /// Takes in the empty rows too, so a list of fewer than ten games has to be cut with Take
    /// before comparing.
    /// </summary>
    private static string[] Column(int c) => Scene.rows.Select(r => r[c].Text).ToArray();

    [Fact]
    public void It_opens_on_the_last_games_mode_and_board_with_its_best_ten_the_latest_marked_and_its_chart()
    {
        // Sixty time-mode games on the normal board: scores 0, 10, ... with the latest one (590) the best.
        for (var i = 0; i < 60; i++)
            Add("t" + i, 1, 0, i * 10);
        // With 5000 points this game would lead the list if the boards were mixed.
        Add("hard", 1, 1, 5000);
        Add("latest", 1, 0, 300);
        OpenFromHome();

        Assert.Equal((GameMode.Time, DifficultLevel.Normal), (Scene.mode, Scene.board));
        Assert.Equal(["590", "580", "570", "560", "550", "540", "530", "520", "510", "500"], Column(1));
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], Column(0));
        Assert.Equal("10:55", Scene.rows[0][3].Text);
        // The latest game scored 300 after an earlier 300: the earlier stays ahead, and the latest is outside the ten.
        Assert.Equal(-1, Scene.MarkedRow);
        // Scores 310 to 590 make 29 games ahead and the earlier 300 is the 30th, which leaves
        // place 31. The total is 60 + 1, without the game on the hard board.
        Assert.Contains(RecordsScene.LatestPrefix + "300, place 31 of 61", host.DrawnTexts());
        // The chart keeps the last 50 of the 61 games in playing order: the first eleven (0 to
        // 100) drop out, 110 to 590 stay, and the 300 ends the line.
        Assert.Equal(Enumerable.Range(11, 49).Select(i => i * 10).Append(300), Scene.chartLine!.Scores);

        // The chart is the game's own drawing: 49 pieces of line and 50 marks, two triangles each.
        var chart = host.Draws.Where(d => d.Kind == DrawKind.Triangles && d.Color == Scene.chartLine.Color).ToList();
        var corners = Assert.Single(chart).Points!;
        // 99 shapes of two triangles with three corners each make 594 points.
        Assert.Equal((49 + 50) * 2 * 3, corners.Length);
        var rect = Scene.chartLine.GetComponent<RectTransform>()!.ScreenRect;
        Assert.All(corners, p => Assert.True(p.X >= rect.X - 1 && p.X <= rect.X + rect.Width + 1 && p.Y >= rect.Y - 1 && p.Y <= rect.Y + rect.Height + 1));
    }

    [Fact]
    public void The_tabs_choose_the_mode_and_board_and_a_latest_game_among_the_ten_is_marked()
    {
        Add("t", 1, 0, 100);
        Add("s1", 3, 1, 40);
        Add("s2", 3, 1, 90);
        Add("s3", 3, 1, 40);
        Add("c", 2, 0, 10);
        OpenFromHome();
        // The game added last has mode 2 and board 0, so Challenge opens although Survival has
        // more games.
        Assert.Equal((GameMode.Challenge, DifficultLevel.Normal), (Scene.mode, Scene.board));

        Tap("SurvivalTab");
        Tap("HardTab");

        Assert.Equal((GameMode.Survival, DifficultLevel.Hard), (Scene.mode, Scene.board));
        Assert.Equal(["90", "40", "40"], Column(1).Take(3));
        Assert.Equal("", Scene.rows[3][1].Text);
        // Equal scores keep the order they were played in, so the latest 40 is the third.
        Assert.Equal(2, Scene.MarkedRow);
        Assert.True(Scene.rowMarks[2].ActiveSelf);
        Assert.Single(Scene.rowMarks, m => m.ActiveSelf);

        Tap("LeisureTab");
        // No leisure game exists on either board, so the result does not depend on the board left
        // chosen above.
        Assert.Contains(RecordsScene.NoGamesText, host.DrawnTexts());
        Assert.False(Scene.chartLine!.GameObject.ActiveSelf);
        Assert.Equal(-1, Scene.MarkedRow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_and_the_back_key_go_home(bool key)
    {
        OpenFromHome();
        if (key)
            host.PressEscape();
        else
            Tap("BackButton");

        Assert.True(host.StepUntil(() => ScreenLoader.ActiveScreenName == HomeScreen.Name, 10));
        // A key press handled a second time by the home screen would need a few frames to show, so
        // the checks come after them.
        host.StepFrames(3);
        // The back key that left the records is not also the home screen's quit.
        Assert.Equal(HomeScreen.Name, ScreenLoader.ActiveScreenName);
        Assert.True(host.IsRunning);
    }

    /// <summary>
    /// Hours are not wrapped at a day: 90125 = 25 * 3600 + 2 * 60 + 5 gives 25:02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(605, "10:05")]
    [InlineData(3600, "1:00:00")]
    [InlineData(90125, "25:02:05")]
    public void Time_played_reads_as_minutes_and_seconds_and_hours_from_an_hour_on(int seconds, string text) =>
        Assert.Equal(text, RecordsScene.Duration(seconds));
}
