/*
 * Runs the game as a separate process on an X display and judges it from outside, by its exit
 * code, log lines, screenshots and the files left in its data folder. Scripted tests go through
 * RunWindow, or build the environment themselves when they need other variables. The two pointer
 * tests start a private X server, act on the live window with xdotool, and only then call Finish
 * to collect the run. AssertColour and CountNear turn screenshots into assertions, in coordinates
 * of the 540 by 960 game frame. Scripts, screenshots and the data folder live under one scratch
 * folder per test instance.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Twinlink.Foundation;
using Twinlink.Engine;
using Twinlink.Tests.Assets;
using Twinlink.Screens.Kit;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The real window under a display server: what it draws (read back from its screenshots), how it
/// takes scripted input, and what the game hears of pausing and closing.
/// </summary>
public sealed class RaylibBackendTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two of them share this
    /// folder. Several runs inside one test do share it, and with it the data folder.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-window-").FullName;

    /// <summary>
    /// Runs after the test method has ended, so stores, games and servers held there by using
    /// declarations are already disposed when their files go.
    /// </summary>
    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private string DataDir => Path.Combine(scratch, "data");

    /// <summary>
    /// Writes the script, runs the game to its end and hands back the finished run. The exit code
    /// is asserted here, with stderr in the message, so callers can go straight to logs and
    /// screenshots. An empty script is still written, because the path is passed on every call.
    /// </summary>
    private DesktopRun RunWindow(string script, params string[] args)
    {
        string scriptPath = Path.Combine(scratch, "script.txt");
        File.WriteAllText(scriptPath, script);
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["TWINLINK_DATA_DIR"] = DataDir,
        };
        var run = DesktopProcess.Run(["--mute", "--script", scriptPath, .. args], env);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        return run;
    }

    /// <summary>
    /// Compares each channel on its own. With the default tolerance of 40, a background of 20
    /// accepts 0 to 60, while the 255 of a red, green or blue probe stays far outside that, so
    /// blending or scaling passes but a wrong element does not.
    /// </summary>
    private static void AssertColour(PngImage image, int x, int y, (int R, int G, int B) expected, string what, int tolerance = 40)
    {
        var (r, g, b) = image[x, y];
        bool near = Math.Abs(r - expected.R) <= tolerance && Math.Abs(g - expected.G) <= tolerance && Math.Abs(b - expected.B) <= tolerance;
        Assert.True(near, $"{what} at ({x}, {y}): expected about {expected}, found ({r}, {g}, {b})");
    }

    /// <summary>
    /// What the WindowTest screen shows where nothing is drawn; the home screen test takes its
    /// background from Palette instead.
    /// </summary>
    private static readonly (int, int, int) Background = (20, 20, 20);
    private static readonly (int, int, int) Red = (255, 0, 0);
    private static readonly (int, int, int) Green = (0, 255, 0);
    private static readonly (int, int, int) Blue = (0, 0, 255);
    private static readonly (int, int, int) Magenta = (255, 0, 255);

    // The same frame whatever the window's shape: the screenshot is the letterboxed game frame.
    [DesktopTheory(DesktopNeeds.Display)]
    [InlineData("540x960")]
    [InlineData("900x700")]
    [InlineData("700x1000")]
    public void DrawsSpriteLineFilledImageDimmerMeshAndCjkTextWhereTheScreenPutsThem(string window)
    {
        string before = Path.Combine(scratch, "before.png");
        string after = Path.Combine(scratch, "after.png");

        // The click in frame 40 falls between the two screenshots, so one run gives the state
        // before and after it. The limit of 55 leaves room for the shot at frame 50.
        var run = RunWindow("40 click 270 850\n", "--screen", "WindowTest", "--window", window,
            "--screenshot", $"{before}@30", "--screenshot", $"{after}@50", "--frames", "55");

        var image = PngImage.Read(before);
        // Holds for all three window shapes, which is what lets the fixed coordinates below serve
        // every row.
        Assert.Equal((540, 960), (image.Width, image.Height));
        AssertColour(image, 5, 5, Background, "background");
        AssertColour(image, 126, 240, Red, "tinted card");
        AssertColour(image, 100, 215, Red, "tinted card");
        AssertColour(image, 126, 340, Background, "below the card");
        AssertColour(image, 270, 480, Green, "line");
        AssertColour(image, 60, 480, Green, "line near its start");
        AssertColour(image, 270, 500, Background, "below the line");
        AssertColour(image, 120, 630, Blue, "filled half of the bar");
        AssertColour(image, 420, 630, Background, "empty half of the bar");
        AssertCjkText(image);
        // The probes ring the hole's own probe at (440, 120) at a distance of 70 pixels. The upper
        // one is taken at x = 370, so it also shows that the top band reaches past the hole's left
        // side.
        AssertColour(image, 370, 50, Magenta, "dimmer band above the hole");
        AssertColour(image, 510, 120, Magenta, "dimmer band right of the hole");
        AssertColour(image, 440, 190, Magenta, "dimmer band below the hole");
        AssertColour(image, 370, 120, Magenta, "dimmer band left of the hole");
        AssertColour(image, 440, 120, Background, "the dimmer's hole");

        // The scripted click on the button filled the rest of the bar.
        var clicked = PngImage.Read(after);
        // The same point was background in the first screenshot, so the change can only come from
        // what happened between the two frames.
        AssertColour(clicked, 420, 630, Blue, "bar after the click");
        Assert.Contains(run.LogLines, l => l.EndsWith("window-test: button clicked", StringComparison.Ordinal));
    }

    // Five glyphs of 48 pixels from x = 40: each glyph's cell holds ink, and the run is as wide as
    // five CJK glyphs (the built-in fallback font draws question marks, about 145 pixels for five).
    private static void AssertCjkText(PngImage image)
    {
        int top = 710, bottom = 770;
        var inkColumns = new List<int>();
        // Scanning left to right and leaving a column at its first bright pixel keeps the list
        // ascending and free of duplicates. The width and the per-glyph counts below depend on
        // both.
        for (int x = 30; x < 400; x++)
        {
            for (int y = top; y < bottom; y++)
            {
                var (r, g, b) = image[x, y];
                // All three channels must be bright, so coloured shapes do not count as ink.
                if (r > 160 && g > 160 && b > 160)
                {
                    inkColumns.Add(x);
                    break;
                }
            }
        }
        Assert.NotEmpty(inkColumns);
        int width = inkColumns[^1] - inkColumns[0];
        // Five full cells would be 240 pixels; the range is 180 to 260, as side bearings trim the
        // ink. The fallback font's 145 or so falls below it.
        Assert.InRange(width, 5 * 36, 5 * 52);
        for (int glyph = 0; glyph < 5; glyph++)
        {
            // Multiplying before dividing keeps the cells from drifting: with a width of 230 they
            // start at 0, 46, 92, 138 and 184. Four pixels are cut from each side so a neighbour's
            // ink does not count, leaving 38 columns, of which more than 12 need ink.
            int from = inkColumns[0] + (glyph * width / 5) + 4, to = inkColumns[0] + ((glyph + 1) * width / 5) - 4;
            int columns = inkColumns.Count(x => x >= from && x < to);
            Assert.True(columns > (to - from) / 3, $"glyph {glyph + 1} of the CJK text has ink in only {columns} of {to - from} columns");
        }
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void PauseResumeEscapeAndCloseReachTheGameInOrderAndTheLogIsWritten()
    {
        // Each line is a frame number and an action. Every action has its own frame, which makes
        // the expected order definite; the 600 frames only bound the run if the close does not
        // work.
        var run = RunWindow("10 key escape\n12 key ctrl+z\n14 key shift+tab\n16 key F11\n18 rightclick 100 200\n20 suspend\n30 resume\n40 close\n",
            "--screen", "WindowTest", "--frames", "600");

        string[] expected =
        [
            "window-test: escape", "window-test: key Z with ctrl", "window-test: key Tab with shift", "window-test: key F11",
            "window-test: right click at 100 200", "window-test: paused", "window-test: resumed", "window-test: quitting",
        ];
        // Cuts the 16 characters of the info prefix by length, so each log line must be at least
        // that long. The filter drops unrelated lines but keeps repeats, so an event reported
        // twice fails the comparison as surely as a missing one.
        var seen = run.LogLines.Select(l => l["twinlink: info: ".Length..]).Where(expected.Contains).ToList();
        Assert.Equal(expected, seen);
        // The close in frame 40 ended the run (frame 40 itself is not drawn), long before the frame limit.
        Assert.Contains(run.LogLines, l => l.Contains("window closed after 39 frames", StringComparison.Ordinal));

        Assert.True(File.Exists(Path.Combine(DataDir, "prefs.db")), "the store is opened in the data folder");
        string log = File.ReadAllText(Path.Combine(DataDir, "twinlink.log"));
        foreach (var line in expected)
            Assert.Contains(line, log);
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void TheWindowOpensOnTheHomeScreenWithEveryAssetFound()
    {
        string shot = Path.Combine(scratch, "start.png");

        var run = RunWindow("", "--screenshot", $"{shot}@20", "--frames", "25");

        Assert.DoesNotContain(run.LogLines, l => l.Contains("warning", StringComparison.Ordinal) || l.Contains("error", StringComparison.Ordinal));
        var image = PngImage.Read(shot);
        var bg = Palette.StartBackground;
        // Opposite corners, with a tolerance of 4 instead of 40: flat background should come back
        // nearly exact.
        AssertColour(image, 10, 10, (bg.R, bg.G, bg.B), "background", 4);
        AssertColour(image, 530, 950, (bg.R, bg.G, bg.B), "background", 4);
        Assert.True(CountNear(image, 0, 90, 540, 90, (255, 255, 255)) > 1500, "the white title");
        Assert.True(CountNear(image, 0, 176, 540, 44, (255, 214, 102)) > 400, "the yellow best-score label");
        // The area has 40,000 pixels, so fewer than 8,000 of background means that over four
        // fifths of it is covered.
        Assert.True(CountNear(image, 170, 330, 200, 200, (bg.R, bg.G, bg.B)) < 8000, "the mode cards cover the middle");
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void TheSameSeedReplaysTheSameRandomDraws()
    {
        // Starts a whole new process per call and returns its log line; Single fails the test
        // unless exactly one draw was logged.
        string Draw(int seed) => RunWindow("", "--screen", "WindowTest", "--frames", "3", "--seed", seed.ToString(CultureInfo.InvariantCulture))
            .LogLines.Single(l => l.Contains("window-test: random draw", StringComparison.Ordinal));

        Assert.Equal(Draw(42), Draw(42));
        // Without this, a game that ignored the seed and drew a constant would pass.
        Assert.NotEqual(Draw(42), Draw(43));
    }

    // With debug logging the start's steps come as one line once the first frame is shown: every
    // step of the main thread in the order the start takes them, the store open before the game
    // takes it, the warm-up over before the game's host is made, and the first frame at the time
    // the info line gives.
    [DesktopFact(DesktopNeeds.Display)]
    public void TheStartsStepsAreLoggedInTheirOrderOnceTheFirstFrameIsShown()
    {
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["TWINLINK_DATA_DIR"] = DataDir,
            ["TWINLINK_LOG"] = "debug",
        };

        var run = DesktopProcess.Run(["--mute", "--frames", "3"], env);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string line = Assert.Single(run.LogLines, l => l.StartsWith("twinlink: debug: start steps", StringComparison.Ordinal));
        // Cuts the heading off, then reads entries such as "store taken 120 (JIT 300, CPU 80);" as
        // the step "store taken" at 120 ms. The name is matched lazily up to the number before
        // "(JIT", so names with their own brackets, like "store open (its thread)", stay whole.
        var steps = System.Text.RegularExpressions.Regex.Matches(line[(line.IndexOf("): ", StringComparison.Ordinal) + 3)..],
                @"\s*(?<step>[^;]+?) (?<ms>\d+) \(JIT \d+(?:, CPU \d+)?\);")
            .Select(m => (Step: m.Groups["step"].Value, Ms: int.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture)))
            .ToList();
        string[] mainThread = ["main", "display answered", "InitWindow called", "InitWindow returned", "sound device taken", "raw buttons opened", "backend open",
            "warm-up over", "store taken", "host made", "first screen loaded", "first frame begun", "first frame swapped in", "first frame shown"];
        var order = mainThread.Select(name => steps.FindIndex(s => s.Step == name)).ToList();
        // FindIndex gives -1 for a step that was not logged, and a leading -1 would still count as
        // sorted below.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        // Positions alone do not prove the times, so these must not fall either; equal
        // milliseconds are allowed. Single also rejects a step logged twice.
        Assert.Equal(mainThread.Select(name => steps.Single(s => s.Step == name).Ms).Order(), mainThread.Select(name => steps.Single(s => s.Step == name).Ms));
        // This step belongs to another thread, so its place in the line is not checked, only its
        // time.
        Assert.True(steps.Single(s => s.Step == "store open (its thread)").Ms <= steps.Single(s => s.Step == "store taken").Ms, line);
        // The home screen's warm-up host is gone before the game's host is made.
        Assert.True(steps.Single(s => s.Step == "warm-up done (its thread)").Ms <= steps.Single(s => s.Step == "warm-up over").Ms, line);
        // If the info line is absent the group is empty and the parse throws, which fails the
        // test.
        int shown = int.Parse(System.Text.RegularExpressions.Regex.Match(string.Join("\n", run.LogLines), @"first frame shown (\d+) ms after").Groups[1].Value,
            CultureInfo.InvariantCulture);
        Assert.InRange(steps.Single(s => s.Step == "first frame shown").Ms - shown, -1, 1);
        Assert.Matches(@"pictures: [1-9]\d* in ", line);
    }

    // Damaged and missing assets: one line naming each file, and the game goes on (the title still
    // drawn, in the built-in font; the board button still opens a game, silently).
    [DesktopFact(DesktopNeeds.Display)]
    public void DamagedAndMissingAssetsAreNamedOnceAndTheGameGoesOn()
    {
        string assets = Path.Combine(scratch, "assets");
        string card = Path.Combine(assets, "Atlas", "card.png");
        string font = Path.Combine(assets, "fonts", "twinlink-ui.ttf");
        string click = Path.Combine(assets, "sounds", "click.wav");
        // The same twelve bytes serve as picture, font and sound: the files exist but cannot be
        // read. Nothing else is put in the folder, so the other assets are missing.
        foreach (var file in new[] { card, font, click })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5, 6, 7, 8]);
        }
        // This run is not muted. The empty ALSA configuration and a PulseAudio socket that does
        // not exist keep it from reaching a sound device.
        string alsaConfig = Path.Combine(scratch, "alsa.conf");
        File.WriteAllText(alsaConfig, "");
        string shot = Path.Combine(scratch, "start.png");
        string script = Path.Combine(scratch, "script.txt");
        // The click comes after the screenshot at frame 8, so the shot still shows the home
        // screen.
        File.WriteAllText(script, "10 click 106 351\n");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["TWINLINK_DATA_DIR"] = DataDir,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(scratch, "no-such-server"),
            ["ALSA_CONFIG_PATH"] = alsaConfig,
        };

        var run = DesktopProcess.Run(["--assets", assets, "--script", script, "--screenshot", $"{shot}@8", "--frames", "30"], env);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // Equality with the whole line, exactly once, so a warning repeated on each use would
        // fail.
        Assert.Single(run.LogLines, l => l == $"twinlink: warning: picture cannot be read: {card}");
        Assert.Single(run.LogLines, l => l == $"twinlink: warning: font cannot be read, using the built-in font: {font}");
        Assert.Single(run.LogLines, l => l == $"twinlink: warning: sound cannot be read: {click}");
        Assert.Contains(run.LogLines, l => l.Contains("CardSprites", StringComparison.Ordinal));
        Assert.Contains(run.LogLines, l => l.Contains("window closed after 30 frames", StringComparison.Ordinal));
        Assert.True(CountNear(PngImage.Read(shot), 0, 130, 540, 100, (255, 255, 255)) > 300, "the title in the built-in font");
        using var store = SqlitePrefsStore.Open(Path.Combine(DataDir, "prefs.db"));
        // Set only if the click opened a game and the game was saved.
        Assert.Equal(1, store.GetInt("HAS_SAVE0"));
    }

    // The real pointer on a wide window: clicks on the button land through the letterbox mapping,
    // a click on the bar beside it lands nowhere.
    [DesktopFact(DesktopNeeds.Pointer)]
    public void RealMouseClicksReachTheButtonThroughTheLetterbox()
    {
        // A server of its own, since there is one pointer and one focus per display. It is
        // declared before the game, so it is disposed after it.
        using var server = XServer.StartPrivate();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["TWINLINK_DATA_DIR"] = DataDir };
        using var game = DesktopProcess.Start(["--mute", "--screen", "WindowTest", "--window", "1000x700", "--frames", "360"], env);
        // The --sync option waits until the process has a window; the first one listed is used.
        string window = Xdotool(server.Display, "search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();

        // Height is the tighter side: 700 / 960 is about 0.73, so the frame is some 394 pixels
        // wide and bars fill the rest of the 1000.
        var box = Letterbox.Fit(1000, 700, 540, 960);
        var button = box.VirtualToWindow(new Vector2(270, 850));
        var besideOnBar = new Vector2(box.Viewport.Right + 50, button.Y);
        // Level with the button but 50 pixels into the bar. Had it counted, the total at the end
        // would be four instead of three.
        Click(server.Display, window, besideOnBar);
        for (int i = 0; i < 3; i++)
            Click(server.Display, window, button);

        var run = game.Finish();
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(3, run.LogLines.Count(l => l.EndsWith("window-test: button clicked", StringComparison.Ordinal)));
    }

    // The real window focus: handing it to the root window pauses the game, taking it back resumes.
    [DesktopFact(DesktopNeeds.Pointer)]
    public void LosingAndRegainingTheFocusPausesAndResumesTheGame()
    {
        using var server = XServer.StartPrivate();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["TWINLINK_DATA_DIR"] = DataDir };
        using var game = DesktopProcess.Start(["--mute", "--screen", "WindowTest", "--frames", "240"], env);
        string window = Xdotool(server.Display, "search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        // Depth 0 limits the search to the root window itself.
        string root = Xdotool(server.Display, "search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();

        Thread.Sleep(500);
        Xdotool(server.Display, "windowfocus", root);
        // Gives the game time to notice the loss; handing the focus straight back could fall
        // between two frames and go unseen.
        Thread.Sleep(500);
        Xdotool(server.Display, "windowfocus", window);

        var run = game.Finish();
        Assert.True(run.ExitCode == 0, run.Stderr);
        string[] expected = ["window-test: paused", "window-test: resumed", "window-test: quitting"];
        // No close is requested here, so the quitting line comes from reaching the frame limit.
        Assert.Equal(expected, run.LogLines.Select(l => l["twinlink: info: ".Length..]).Where(expected.Contains));
    }

    /// <summary>
    /// Holds the button for 50 ms, about three frames at 60 a second, so a game that reads the
    /// mouse once per frame sees it down; the pause afterwards keeps successive clicks apart.
    /// Coordinates are relative to the window and truncated to whole pixels.
    /// </summary>
    private static void Click(string display, string window, Vector2 at) =>
        Xdotool(display, "mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.05", "mouseup", "1", "sleep", "0.1");

    private static string Xdotool(string display, params string[] args) => X11Tool.Run(display, "xdotool", args);

    /// <summary>
    /// Counts matching pixels in a half-open area that must lie inside the image: a top of 90 and a
    /// height of 90 cover rows 90 to 179. Used where the exact place of text or cards is not fixed.
    /// </summary>
    private static int CountNear(PngImage image, int x0, int y0, int w, int h, (int R, int G, int B) colour, int tolerance = 40)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = image[x, y];
                if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
                    count++;
            }
        }
        return count;
    }
}
