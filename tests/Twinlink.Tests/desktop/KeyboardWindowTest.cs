using System.Globalization;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// Keyboard play in the real window under openbox, with real key presses (xdotool): the cursor walks to
/// the hinted pair and Enter removes it; Tab puts the focus ring on the strip's buttons, Enter on Pause
/// opens the pause popup with Continue focused, Enter again resumes. Where things are comes from the
/// headless screen with the same seed.
/// </summary>
[Collection("Singletons")]
public sealed class KeyboardWindowTest : IDisposable
{
    private const int Seed = 4242;
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-keyboard-window-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private string DataDir => Path.Combine(scratch, "data");

    private sealed record Layout(Cell Start, Cell First, Cell Second, RectF StartCell, RectF PauseButton, RectF Continue);

    private static Layout LayOut()
    {
        using var rig = new BoardRig(Seed);
        var map = rig.Map;
        var (key, value) = rig.Manager.currentPairCellIds.First();
        rig.Host.PressKey(KeyCode.DownArrow);
        var start = map.cursorCell!;
        var centre = rig.ScreenPoint(start.row, start.col);
        var next = Camera.Main!.WorldToScreenPoint(map.cellsPos[start.row + 1, start.col + 1]);
        var (w, h) = (MathF.Abs(next.X - centre.X), MathF.Abs(next.Y - centre.Y));
        var cell = new RectF(centre.X - w / 2, centre.Y - h / 2, w, h);
        var pause = GameObject.Find("PauseButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var hud = HUD1.Instance!;
        hud.ShowPausePopup(false);
        rig.Host.StepFrames(30);
        var resume = hud.pausePopup!.Transform.Find("Panel/Continue")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Layout(start, BaseUtil.GetCellById(key, map.row, map.col), BaseUtil.GetCellById(value, map.row, map.col),
            cell, pause, resume);
    }

    /// <summary>The keys that walk the cursor from one cell to another (row 0 is the bottom).</summary>
    private static IEnumerable<string> Walk(Cell from, Cell to)
    {
        for (var r = from.row; r != to.row; r += Math.Sign(to.row - from.row))
            yield return to.row > from.row ? "Up" : "Down";
        for (var c = from.col; c != to.col; c += Math.Sign(to.col - from.col))
            yield return to.col > from.col ? "d" : "a";
    }

    // The cursor's cyan and the ring's white.
    private static bool Cyan((byte R, byte G, byte B) p) => p.R < 120 && p.G > 180 && p.B > 200;

    private static bool White((byte R, byte G, byte B) p) => p.R > 235 && p.G > 235 && p.B > 235;

    private static bool Board((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Palette.BoardBackground.R) + Math.Abs(p.G - Palette.BoardBackground.G) + Math.Abs(p.B - Palette.BoardBackground.B) < 8;

    /// <summary>The ring's bright band along the top of a control: it stands <see cref="UiFocus.RingGap"/> pixels off it.</summary>
    private static RectF RingTop(RectF control) =>
        new(control.X + 8, control.Y - UiFocus.RingGap - UiFocus.RingWidth + 1, control.Width - 16, UiFocus.RingWidth - 2);

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void Keys_alone_remove_a_pair_step_through_buttons_and_pause_and_resume()
    {
        var layout = LayOut();
        using var wm = WindowManager.Start();
        var grabs = new WindowGrabs(scratch);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = wm.Display, ["TWINLINK_DATA_DIR"] = DataDir };
        string[] args = ["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--mode", "time"];
        DesktopRun run;
        using (var game = DesktopProcess.Start(args, env))
        {
            string window = wm.WindowOf(game);
            game.WaitForLine(l => l.EndsWith("game saved: level 1, 25 pairs left, score 0", StringComparison.Ordinal));
            wm.Xdotool("windowactivate", "--sync", window);
            // Keys typed quicker than the frames are handed to the game one a frame, so none needs a pause.
            void Key(params string[] keys) => wm.Xdotool(["key", "--delay", "1", .. keys]);

            var before = grabs.Grab(wm, window);
            Key("Down");
            var shown = grabs.GrabUntil(wm, window, i => WindowGrabs.Share(i, layout.StartCell, Cyan) > WindowGrabs.Share(before, layout.StartCell, Cyan) + 0.03);
            Assert.True(WindowGrabs.Share(shown, layout.StartCell, Cyan) > WindowGrabs.Share(before, layout.StartCell, Cyan) + 0.03,
                $"no cursor on the start cell: {WindowGrabs.Share(shown, layout.StartCell, Cyan):P1} cyan, {WindowGrabs.Share(before, layout.StartCell, Cyan):P1} before");

            // The whole walk in one burst, a millisecond apart: several keys to a frame.
            Key([.. Walk(layout.Start, layout.First), "Return", .. Walk(layout.First, layout.Second), "space"]);
            game.WaitForLine(l => l.Contains("game saved: level 1, 24 pairs left", StringComparison.Ordinal));

            Key("Tab", "Tab");
            var ringed = grabs.GrabUntil(wm, window, i => WindowGrabs.Share(i, RingTop(layout.PauseButton), White) > 0.9);
            Assert.True(WindowGrabs.Share(ringed, RingTop(layout.PauseButton), White) > 0.9,
                $"no ring over the pause button: {WindowGrabs.Share(ringed, RingTop(layout.PauseButton), White):P0} white");

            Key("Return");
            var paused = grabs.GrabUntil(wm, window, i => WindowGrabs.Share(i, RingTop(layout.Continue), White) > 0.9);
            Assert.True(WindowGrabs.Share(paused, RingTop(layout.Continue), White) > 0.9,
                $"no ring over Continue: {WindowGrabs.Share(paused, RingTop(layout.Continue), White):P0} white");
            // The band between the countdown and the tiles shows the board's own colour again, undimmed.
            var band = new RectF(100, 150, 340, 80);
            Assert.True(WindowGrabs.Share(paused, band, Board) < 0.1, "the board is not dimmed under the popup");
            Key("Return");
            var resumed = grabs.GrabUntil(wm, window, i => WindowGrabs.Share(i, band, Board) > 0.9);
            Assert.True(WindowGrabs.Share(resumed, band, Board) > 0.9, "the popup is still shown");

            // The back key, pressed and let go at once: its pause dialog dims the board, and Enter on its
            // first button resumes.
            Key("Escape");
            var backed = grabs.GrabUntil(wm, window, i => WindowGrabs.Share(i, band, Board) < 0.1);
            Assert.True(WindowGrabs.Share(backed, band, Board) < 0.1, "a quick Escape opened no pause dialog");
            Key("Return");
            var back = grabs.GrabUntil(wm, window, i => WindowGrabs.Share(i, band, Board) > 0.9);
            Assert.True(WindowGrabs.Share(back, band, Board) > 0.9, "the pause dialog is still shown");

            wm.Wmctrl("-i", "-c", window);
            run = game.Finish(timeoutSeconds: 10);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        }
        Assert.DoesNotContain(run.LogLines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));

        using var host = new HeadlessHost();
        using var store = SqlitePrefsStore.Open(Path.Combine(DataDir, "prefs.db"));
        Settings.Store = store;
        var record = Settings.ReadSavedGame();
        // One pair gone by keys, nothing spent.
        Assert.Equal((1, 24, 5, 5), (record.Level, record.PairNum, record.SearchNum, record.ShuffeNum));
    }
}
