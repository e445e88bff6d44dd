/*
 * Checks how the game's window is sized, drawn and remembered on a managed desktop. The drawing
 * tests grab the window's pixels and use Letterbox to translate between the 540 by 960 frame and
 * the window, both for sampling colours and for aiming clicks. The restart tests run the game
 * several times on one data folder and compare the geometry xdotool reports with what was kept, or
 * write a kept window into the store before the first start. Because the window manager and the
 * game react in their own time, most checks poll through GrabUntil or WaitFor. The store is opened
 * only while no game is running.
 */
using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The real window under openbox at the sizes players give it: the game frame letterboxed between
/// whole-pixel bars with clicks landing through the mapping, and the window's place, size and
/// fullscreen state kept over a restart.
/// </summary>
[Collection("Singletons")]
public sealed class WindowStateTest : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-winstate-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private string DataDir => Path.Combine(scratch, "data");

    private Dictionary<string, string?> Environment(WindowManager wm) => new()
    {
        ["DISPLAY"] = wm.Display,
        ["TWINLINK_DATA_DIR"] = DataDir,
    };

    /// <summary>
    /// Compared through Near, which allows a small difference in each channel.
    /// </summary>
    private static readonly (int R, int G, int B) HomeBackground = (38, 62, 99);

    // A portrait window, one twice as large, and a landscape one with bars left and right.
    [DesktopTheory(DesktopNeeds.WindowManager)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_frame_fills_the_window_between_whole_pixel_bars_and_clicks_land_through_the_mapping(int width, int height)
    {
        // The default 1280x1024 screen could not hold the 1080x1920 case.
        using var wm = WindowManager.Start("2000x2000");
        using var game = DesktopProcess.Start(["--mute", "--window", $"{width}x{height}"], Environment(wm));
        string window = wm.WindowOf(game);
        game.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));
        // The test's own mapping, to be compared with what the game draws. For 1280x720 the height
        // decides: 720 / 960 = 0.75, so the frame is 405 pixels wide and the other 875 go to the
        // side bars. For 1080x1920 the scale is 2 and there are no bars.
        var box = Letterbox.Fit(width, height, 540, 960);

        // The start line in the log does not prove that the home screen is on display yet, so the
        // grab is repeated until the background shows at the frame's left edge.
        var home = GrabUntil(wm, window, image => Near(image[(int)box.OffsetX, Y(box, 130)], HomeBackground));
        Assert.Equal((width, height), (home.Width, home.Height));
        // The frame's first and last columns show the screen's background, the columns beside it the bars.
        int left = (int)box.OffsetX, right = (int)(box.OffsetX + (540 * box.Scale)) - 1;
        Assert.True(Near(home[left, Y(box, 130)], HomeBackground), $"frame's left column: {home[left, Y(box, 130)]}");
        // At scale 0.75 the frame spans 540 * 0.75 = 405 columns, so its last one is left + 404.
        Assert.True(Near(home[right, Y(box, 130)], HomeBackground), $"frame's right column: {home[right, Y(box, 130)]}");
        // Without side bars, left - 1 would lie outside the image. With them, the columns right
        // beside the frame must be pure black: a blended edge would mean that the bars do not end
        // on a whole pixel.
        if (left > 0)
        {
            Assert.Equal((0, 0, 0), ((int, int, int))home[left - 1, Y(box, 130)]);
            Assert.Equal((0, 0, 0), ((int, int, int))home[right + 1, Y(box, 130)]);
        }
        // Shows that the light area found later comes from the click and was not there before.
        Assert.True(PaperShare(home, box) < 0.1, "no dialog before the click");

        // The settings button at (52, 48) of the frame, clicked in window pixels.
        var button = box.VirtualToWindow(new Vector2(52, 48));
        // In the 1080x1920 window the frame's (52, 48) becomes (104, 96). The click misses the
        // button if the game maps the pointer differently from the way it draws.
        wm.Xdotool("mousemove", "--window", window, ((int)button.X).ToString(CultureInfo.InvariantCulture),
            ((int)button.Y).ToString(CultureInfo.InvariantCulture), "click", "1");
        var dialog = GrabUntil(wm, window, image => PaperShare(image, box) > 0.6);
        // GrabUntil also returns its last picture when time runs out, so the condition has to be
        // asserted again.
        Assert.True(PaperShare(dialog, box) > 0.6, $"the settings card covers the top of the frame: {PaperShare(dialog, box):0.00}");

        wm.Wmctrl("-i", "-c", window);
        var run = game.Finish(timeoutSeconds: 10);
        Assert.True(run.ExitCode == 0, run.Stderr);
    }

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void The_window_comes_back_where_and_as_large_as_it_was_and_fullscreen_after_F11()
    {
        using var wm = WindowManager.Start();
        using (var game = DesktopProcess.Start(["--mute"], Environment(wm)))
        {
            string window = wm.WindowOf(game);
            game.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));
            // The fields are gravity, x, y, width and height: 0 keeps the window's own gravity,
            // then place 200,100 and size 700x800.
            wm.Wmctrl("-i", "-r", window, "-e", "0,200,100,700,800");
            Assert.True(WaitFor(() => Geometry(wm, window).Size == (700, 800)), $"the window took its new size: {Geometry(wm, window)}");
            // Long enough for the moved window to be written while it runs.
            Thread.Sleep(1500);
            wm.Xdotool("windowactivate", "--sync", window);
            wm.Xdotool("key", "F11");
            game.WaitForLine(l => l.EndsWith("window fills the monitor", StringComparison.Ordinal));
            // 1280x1024 is the whole default screen that WindowManager.Start sets up.
            Assert.True(WaitFor(() => Geometry(wm, window).Size == (1280, 1024)), $"fullscreen: {Geometry(wm, window)}");
            wm.Wmctrl("-i", "-c", window);
            Assert.Equal(0, game.Finish(timeoutSeconds: 10).ExitCode);
        }
        var stored = Stored();
        // The game was closed while fullscreen, yet the kept size must be that of the window
        // before F11 and not 1280x1024.
        Assert.Equal((700, 800), (stored.Window!.Value.Width, stored.Window.Value.Height));
        Assert.True(stored.Fullscreen);

        // Fullscreen again at the next start; F11 gives back the window it was, where it was.
        (int X, int Y) placedAt;
        using (var again = DesktopProcess.Start(["--mute"], Environment(wm)))
        {
            string window = wm.WindowOf(again);
            Assert.True(WaitFor(() => Geometry(wm, window).Size == (1280, 1024)), $"restored fullscreen: {Geometry(wm, window)}");
            wm.Xdotool("windowactivate", "--sync", window);
            wm.Xdotool("key", "F11");
            Assert.True(WaitFor(() => Geometry(wm, window).Size == (700, 800)), $"back to the window: {Geometry(wm, window)}");
            // Later starts are compared with this measured place and not with the 200,100 asked of
            // wmctrl.
            placedAt = Geometry(wm, window).At;
            wm.Wmctrl("-i", "-c", window);
            Assert.Equal(0, again.Finish(timeoutSeconds: 10).ExitCode);
        }
        // Leaving fullscreen before closing must clear the flag; the third start relies on that to
        // open as a window.
        Assert.False(Stored().Fullscreen);

        // A third start in a window: the same place and size.
        using (var third = DesktopProcess.Start(["--mute"], Environment(wm)))
        {
            string window = wm.WindowOf(third);
            Assert.True(WaitFor(() => Geometry(wm, window) == (placedAt, (700, 800))), $"same place and size: {Geometry(wm, window)}, was {placedAt}");
            wm.Wmctrl("-i", "-c", window);
            Assert.Equal(0, third.Finish(timeoutSeconds: 10).ExitCode);
        }

        // --fullscreen wins over the kept state, and F11 then gives back the kept window.
        using (var full = DesktopProcess.Start(["--mute", "--fullscreen"], Environment(wm)))
        {
            // The kept state now says windowed, so only the command line can make this start
            // fullscreen.
            string window = wm.WindowOf(full);
            Assert.True(WaitFor(() => Geometry(wm, window).Size == (1280, 1024)), $"--fullscreen: {Geometry(wm, window)}");
            wm.Xdotool("windowactivate", "--sync", window);
            wm.Xdotool("key", "F11");
            Assert.True(WaitFor(() => Geometry(wm, window) == (placedAt, (700, 800))), $"the kept window: {Geometry(wm, window)}, was {placedAt}");
            wm.Wmctrl("-i", "-c", window);
            Assert.Equal(0, full.Finish(timeoutSeconds: 10).ExitCode);
        }

        // --window wins over the kept place and size.
        using (var given = DesktopProcess.Start(["--mute", "--window", "600x900"], Environment(wm)))
        {
            string window = wm.WindowOf(given);
            given.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));
            // A fixed pause and a single check, not WaitFor: polling would accept 600x900 at first
            // sight, even if the kept 700x800 were applied a moment later.
            Thread.Sleep(500);
            Assert.Equal((600, 900), Geometry(wm, window).Size);
            wm.Wmctrl("-i", "-c", window);
            Assert.Equal(0, given.Finish(timeoutSeconds: 10).ExitCode);
        }
    }

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void A_remembered_place_off_every_monitor_opens_the_window_on_the_screen()
    {
        // Far outside the 1280x1024 screen, but with a size that fits on it, so only the place has
        // to change.
        KeepWindow(new WindowRect(5000, 3000, 600, 900));
        using var wm = WindowManager.Start();
        using var game = DesktopProcess.Start(["--mute"], Environment(wm));
        string window = wm.WindowOf(game);
        game.WaitForLine(l => l.Contains("window restored at", StringComparison.Ordinal));
        Assert.True(WaitFor(() => Geometry(wm, window).Size == (600, 900)), Geometry(wm, window).ToString());
        var (at, size) = Geometry(wm, window);
        // For a 600x900 window this allows x from 0 to 680 and y from 0 to 124, which puts all of
        // it on the screen.
        Assert.InRange(at.X, 0, 1280 - size.Width);
        Assert.InRange(at.Y, 0, 1024 - size.Height);
        wm.Wmctrl("-i", "-c", window);
        Assert.Equal(0, game.Finish(timeoutSeconds: 10).ExitCode);
    }

    // The window manager places the restored window after the first frame is drawn, and what the
    // window held then is gone; an idle home screen is not drawn again unless the game knows it.
    [DesktopFact(DesktopNeeds.WindowManager)]
    public void A_window_restored_to_its_kept_place_and_size_shows_the_home_screen_at_once()
    {
        KeepWindow(new WindowRect(100, 50, 800, 700));
        using var wm = WindowManager.Start();
        using var game = DesktopProcess.Start(["--mute"], Environment(wm));
        string window = wm.WindowOf(game);
        game.WaitForLine(l => l.Contains("first frame shown", StringComparison.Ordinal));
        // One grab after a fixed time, with no input sent to the game, so that nothing the test
        // does can cause the redraw it is looking for.
        Thread.Sleep(2000);
        var path = Path.Combine(scratch, "restored.png");
        X11Tool.Run(wm.Display, "import", "-window", window, "PNG24:" + path);
        var image = PngImage.Read(path);
        var box = Letterbox.Fit(image.Width, image.Height, 540, 960);
        Assert.Equal((800, 700), (image.Width, image.Height));
        // Two columns in from the frame's edge, clear of the bar beside it. At 800x700 the height
        // sets the scale, so there are bars left and right.
        var background = image[(int)box.OffsetX + 2, Y(box, 130)];
        Assert.True(Near(background, HomeBackground), $"the home screen's background, 2 s after the first frame: {background}");
        wm.Wmctrl("-i", "-c", window);
        Assert.Equal(0, game.Finish(timeoutSeconds: 10).ExitCode);
    }

    // The store in the data folder holds the window's place and size as a run would have left it.
    private void KeepWindow(WindowRect window)
    {
        // No game has run yet in this test, so the folder has to be made first. The store is
        // closed again on return, before the game opens it.
        Directory.CreateDirectory(DataDir);
        using var host = new HeadlessHost();
        using var store = SqlitePrefsStore.Open(Path.Combine(DataDir, "prefs.db"));
        Settings.Store = store;
        Settings.Window = window;
    }

    /// <summary>
    /// Turns a height in the frame into a window row, rounded down: at scale 0.75 with no bar
    /// above, 130 gives 97.5 and so row 97.
    /// </summary>
    private static int Y(Letterbox box, float virtualY) => (int)box.VirtualToWindow(new Vector2(0, virtualY)).Y;

    /// <summary>
    /// Each channel may differ by up to the tolerance, inclusive. Against HomeBackground, red may
    /// run from 14 to 62, so a black bar with red 0 can never pass for background.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) pixel, (int R, int G, int B) colour, int tolerance = 24) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    // The light card of a dialog, over the frame's top band where the home screen shows only its dark background and buttons.
    private static double PaperShare(PngImage image, Letterbox box)
    {
        // The band runs from (40, 70) to (500, 220) in the frame, 460 by 150 units; at scale 2
        // that is 920 by 300 window pixels. Mapping both corners keeps the share comparable
        // between window sizes.
        var from = box.VirtualToWindow(new Vector2(40, 70));
        var to = box.VirtualToWindow(new Vector2(500, 220));
        return WindowGrabs.Share(image, new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y), p => p.R > 200 && p.G > 190 && p.B > 160);
    }

    /// <summary>
    /// Takes at least one grab and stops when shows accepts it or 10 seconds have passed, so
    /// callers must check the result themselves. Every round overwrites the same file. The picture
    /// may have any size, as the tests here use several.
    /// </summary>
    private PngImage GrabUntil(WindowManager wm, string window, Func<PngImage, bool> shows)
    {
        var path = Path.Combine(scratch, "grab.png");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            X11Tool.Run(wm.Display, "import", "-window", window, "PNG24:" + path);
            var image = PngImage.Read(path);
            if (shows(image) || DateTime.UtcNow > deadline)
                return image;
            Thread.Sleep(150);
        }
    }

    private static ((int X, int Y) At, (int Width, int Height) Size) Geometry(WindowManager wm, string window)
    {
        // xdotool prints one KEY=value pair on each line, such as WIDTH=700. Lines without exactly
        // one equals sign are dropped, and the remaining values must be whole numbers or the parse
        // throws.
        var values = wm.Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return ((values["X"], values["Y"]), (values["WIDTH"], values["HEIGHT"]));
    }

    /// <summary>
    /// Tests the condition at least once, then about every 100 ms, and gives false after 8 seconds
    /// without throwing, so the caller's assertion can report the geometry it ended with.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(8);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>
    /// Reads what the last run left behind, so the game must have exited first. Both values are
    /// fetched before the store is closed. It replaces the static Settings.Store, so these tests
    /// must not run beside others that use it.
    /// </summary>
    private (WindowRect? Window, bool Fullscreen) Stored()
    {
        using var host = new HeadlessHost();
        using var store = SqlitePrefsStore.Open(Path.Combine(DataDir, "prefs.db"));
        Settings.Store = store;
        return (Settings.Window, Settings.Fullscreen);
    }
}
