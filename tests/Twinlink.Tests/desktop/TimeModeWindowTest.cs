using System.Globalization;
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Screens.Frames;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The start of a time-mode game in the real window under openbox, clicked with the real pointer
/// (instant xdotool clicks): Home's Normal button, the hint, the hinted pair, the pause popup and its
/// "Continue", then the window closed by the window manager. What the window shows is read from
/// grabs of the X window; where things are comes from the headless screen with the same seed.
/// </summary>
[Collection("Singletons")]
public sealed class TimeModeWindowTest : IDisposable
{
    private const int Seed = 4242;
    private const string NormalButton = "106 351";
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-journey-window-").FullName;
    private WindowGrabs? grabs;

    private WindowGrabs Grabber => grabs ??= new WindowGrabs(scratch);

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private string DataDir => Path.Combine(scratch, "data");

    private static string At(Vector2 point) => $"{point.X:F0} {point.Y:F0}";

    private static Vector2 Centre((Vector2 Position, Vector2 Size) area) => area.Position + area.Size / 2;

    /// <summary>The hinted pair's cell centres and the pause popup's panel and Continue button, as the headless screen has them.</summary>
    private static (Vector2 First, Vector2 Second, RectF Panel, Vector2 Continue) LayOut()
    {
        using var rig = new BoardRig(Seed);
        var map = rig.Map;
        var (key, value) = rig.Manager.currentPairCellIds.First();
        var first = BaseUtil.GetCellById(key, map.row, map.col);
        var second = BaseUtil.GetCellById(value, map.row, map.col);
        var hud = HUD1.Instance!;
        hud.ShowPausePopup(false);
        rig.Host.StepFrames(30);
        var panel = hud.pausePopup!.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var resume = UiPoints.Centre(hud.pausePopup.Transform.Find("Panel/Continue")!.GameObject);
        return (rig.ScreenPoint(first.row, first.col), rig.ScreenPoint(second.row, second.col), panel, resume);
    }

    private PngImage Grab(WindowManager wm, string window) => Grabber.Grab(wm, window);

    private PngImage GrabUntil(WindowManager wm, string window, Func<PngImage, bool> shows) => Grabber.GrabUntil(wm, window, shows);

    private static double Share(PngImage image, RectF area, Func<(byte R, byte G, byte B), bool> match) =>
        WindowGrabs.Share(image, area, match);

    private static Func<(byte R, byte G, byte B), bool> Near(Color colour, int within) =>
        p => Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < within;

    // The popup panel's cream; the tiles' faces are as light, so it is looked for where the title row covers them.
    private static bool Cream((byte R, byte G, byte B) p) => p.R > 229 && p.G > 224 && p.B > 209;

    // The face of the start screen's buttons.
    private static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 60;

    /// <summary>How many pixels of a box around a tile (its card and a little more) differ between two grabs.</summary>
    private static int Changed(PngImage before, PngImage after, Vector2 centre)
    {
        var changed = 0;
        for (var y = (int)centre.Y - 48; y < (int)centre.Y + 48; y++)
            for (var x = (int)centre.X - 30; x < (int)centre.X + 30; x++)
            {
                var (r1, g1, b1) = before[x, y];
                var (r2, g2, b2) = after[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 30)
                    changed++;
            }
        return changed;
    }

    private static void Click(WindowManager wm, string window, string at)
    {
        var xy = at.Split(' ');
        wm.Xdotool("mousemove", "--window", window, xy[0], xy[1], "click", "1");
    }

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void Home_Normal_a_hint_its_pair_a_pause_and_Continue_then_the_window_closes_and_the_game_is_kept()
    {
        var layout = LayOut();
        var hintBadge = Centre(ControlsStrip.HintButtonArea);
        var panel = layout.Panel;
        using var wm = WindowManager.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = wm.Display, ["TWINLINK_DATA_DIR"] = DataDir };
        DesktopRun run;
        using (var game = DesktopProcess.Start(["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture)], env))
        {
            string window = wm.WindowOf(game);
            game.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));
            // Home: the time card's green Normal button.
            var (at, size) = HomeScreen.BoardButtonArea(GameMode.Time, DifficultLevel.Normal);
            var button = new RectF(at.X + 6, at.Y + 6, size.X - 12, size.Y - 12);
            var home = GrabUntil(wm, window, i => Share(i, button, Green) > 0.5);
            Assert.True(Share(home, button, Green) > 0.5, $"the Normal button: {Share(home, button, Green):P0} green");

            Click(wm, window, NormalButton);
            game.WaitForLine(l => l.EndsWith("game saved: level 1, 25 pairs left, score 0", StringComparison.Ordinal));
            // The empty band between the countdown and the tiles is the board's own background (not the start screen's).
            var band = new RectF(100, 150, 340, 80);
            var board = GrabUntil(wm, window, i => Share(i, band, Near(Palette.BoardBackground, 8)) > 0.9);
            Assert.True(Share(board, band, Near(Palette.BoardBackground, 8)) > 0.9, "the board screen is not shown");

            // The hint: its frames blink around the pair's tiles.
            Click(wm, window, At(hintBadge));
            var hinted = GrabUntil(wm, window, i => Changed(board, i, layout.First) > 100 && Changed(board, i, layout.Second) > 100);
            Assert.True(Changed(board, hinted, layout.First) > 100, $"around the first hinted tile {Changed(board, hinted, layout.First)} pixels changed");
            Assert.True(Changed(board, hinted, layout.Second) > 100, $"around the second hinted tile {Changed(board, hinted, layout.Second)} pixels changed");

            // The hinted pair, clicked: it goes.
            Click(wm, window, At(layout.First));
            Thread.Sleep(100);
            Click(wm, window, At(layout.Second));
            game.WaitForLine(l => l.Contains("game saved: level 1, 24 pairs left", StringComparison.Ordinal));

            // Pause: the panel's title row stands over the tiles and the board around it is dimmed; Continue takes both away.
            var title = new RectF(90, panel.Y + 25, 360, 80);
            var before = Grab(wm, window);
            Assert.True(Share(before, title, Cream) < 0.7, $"the title row before the pause: {Share(before, title, Cream):P0} cream");
            Assert.True(Share(before, band, Near(Palette.BoardBackground, 8)) > 0.9, "the board before the pause");
            Click(wm, window, At(Centre(ControlsStrip.PauseButtonArea)));
            // The panel grows in: it is looked at once it stands at its full size.
            var inside = new RectF(panel.X + 30, panel.Y + 8, panel.Width - 60, 14);
            var outside = new RectF(panel.X + 30, panel.Y - 24, panel.Width - 60, 14);
            var paused = GrabUntil(wm, window, i => Share(i, title, Cream) > 0.85 && Share(i, band, Near(Palette.BoardBackground, 8)) < 0.1
                && Share(i, inside, Cream) > 0.9 && Share(i, outside, Cream) < 0.1);
            Assert.True(Share(paused, title, Cream) > 0.85, $"the pause panel's title row: {Share(paused, title, Cream):P0} cream");
            Assert.True(Share(paused, band, Near(Palette.BoardBackground, 8)) < 0.1, "the board is not dimmed under the popup");
            // The panel is where the headless screen lays it out: cream at its top edge and not just outside it.
            Assert.True(Share(paused, inside, Cream) > 0.9, $"the panel's top edge: {Share(paused, inside, Cream):P0} cream");
            Assert.True(Share(paused, outside, Cream) < 0.1, $"above the panel: {Share(paused, outside, Cream):P0} cream");

            Click(wm, window, At(layout.Continue));
            var resumed = GrabUntil(wm, window, i => Share(i, band, Near(Palette.BoardBackground, 8)) > 0.9);
            Assert.True(Share(resumed, band, Near(Palette.BoardBackground, 8)) > 0.9, "the board stays dimmed after Continue");
            Assert.True(Share(resumed, title, Cream) < 0.7, $"the title row after Continue: {Share(resumed, title, Cream):P0} cream");

            int seen = game.StderrSoFar.Count;
            wm.Wmctrl("-i", "-c", window);
            run = game.Finish(timeoutSeconds: 10);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            Assert.Contains(run.Stderr.Split('\n').Skip(seen), l => l.Contains("game saved: level 1, 24 pairs left", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(run.LogLines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));

        // The store holds the game as the clicks left it: one hint spent, one pair gone, still offered.
        using var host = new HeadlessHost();
        using var store = SqlitePrefsStore.Open(Path.Combine(DataDir, "prefs.db"));
        Settings.Store = store;
        Assert.Equal(1, Settings.HasSave);
        var record = Settings.ReadSavedGame();
        Assert.Equal((1, 24, 4, 5), (record.Level, record.PairNum, record.SearchNum, record.ShuffeNum));
    }
}
