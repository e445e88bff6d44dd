using System.Globalization;
using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The leisure, challenge and survival screens in the real window under openbox, clicked with the real
/// pointer (instant xdotool clicks): each opened from its card's Normal button and left with the strip's
/// home button, then survival's shop panel and its hint dialog, then the window closed by the window
/// manager. Each step waits for the game's log line, then for what the window shows in grabs of it.
/// </summary>
[Collection("Singletons")]
public sealed class ModesWindowTest : IDisposable
{
    private const int Seed = 4242;
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-modes-window-").FullName;
    private WindowGrabs? grabs;

    private WindowGrabs Grabber => grabs ??= new WindowGrabs(scratch);

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private static Vector2 Centre((Vector2 Position, Vector2 Size) area) => area.Position + area.Size / 2;

    private PngImage Grab(WindowManager wm, string window) => Grabber.Grab(wm, window);

    private PngImage GrabUntil(WindowManager wm, string window, Func<PngImage, bool> shows) => Grabber.GrabUntil(wm, window, shows);

    private static double Share(PngImage image, RectF area, Func<(byte R, byte G, byte B), bool> match) =>
        WindowGrabs.Share(image, area, match);

    private static bool Board((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Palette.BoardBackground.R) + Math.Abs(p.G - Palette.BoardBackground.G) + Math.Abs(p.B - Palette.BoardBackground.B) < 8;

    // The face of the start screen's buttons.
    private static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 60;

    // The countdown bar's fill, greener than the buttons' teal.
    private static bool Fill((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.G > p.B + 50;

    // The game buttons' teal face (the Shop button).
    private static bool Teal((byte R, byte G, byte B) p) => p.G > p.R + 50 && p.B > p.R + 40;

    // The panels' cream.
    private static bool Cream((byte R, byte G, byte B) p) => p.R > 229 && p.G > 224 && p.B > 209;

    private static void Click(WindowManager wm, string window, Vector2 at) =>
        wm.Xdotool("mousemove", "--window", window, at.X.ToString("F0", CultureInfo.InvariantCulture),
            at.Y.ToString("F0", CultureInfo.InvariantCulture), "click", "1");

    // Between the countdown and the tiles, left of the Shop button and the shop panel: the board's own background.
    private static readonly RectF Band = new(40, 170, 240, 70);
    // The countdown bar left of its label: the fill when a clock runs, the dark track when there is none.
    private static readonly RectF Bar = new(30, 90, 180, 20);
    private static readonly RectF ShopButton = new(420, 124, 92, 36);
    // Just inside the open shop panel's gold rim, above its Hints button; the board's background while it is closed.
    private static readonly RectF ShopTop;
    // Part of the buy dialog's card left of its Close button and below its offers.
    private static readonly RectF DialogCard = new(50, 600, 100, 40);

    static ModesWindowTest()
    {
        var (at, size) = SurvivalModeScreen.ShopPanelArea;
        ShopTop = new RectF(at.X + 24, at.Y + 10, size.X - 48, 12);
    }

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void Each_mode_from_its_Normal_button_and_home_again_then_the_survival_shop_and_a_buy_dialog()
    {
        using var wm = WindowManager.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = wm.Display, ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data") };
        DesktopRun run;
        using (var game = DesktopProcess.Start(["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture)], env))
        {
            string window = wm.WindowOf(game);
            game.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));

            foreach (var (mode, scene, clock) in new[]
            {
                (GameMode.Leisure, LeisureModeScene.ScreenName, false),
                (GameMode.Challenge, ChallengeModeScene.ScreenName, true),
                (GameMode.Survival, SurvivalModeScene.ScreenName, true),
            })
            {
                var (at, size) = HomeScreen.BoardButtonArea(mode, DifficultLevel.Normal);
                var button = new RectF(at.X + 6, at.Y + 6, size.X - 12, size.Y - 12);
                var home = GrabUntil(wm, window, i => Share(i, button, Green) > 0.5);
                Assert.True(Share(home, button, Green) > 0.5, $"{mode}'s Normal button: {Share(home, button, Green):P0} green");

                int seen = game.StderrSoFar.Count;
                Click(wm, window, Centre((at, size)));
                game.WaitForLine(l => l.EndsWith("nextScene: " + scene, StringComparison.Ordinal), skip: seen);
                game.WaitForLine(l => l.Contains("game saved: level 1, ", StringComparison.Ordinal), skip: seen);

                bool Shows(PngImage i) =>
                    Share(i, Band, Board) > 0.9
                    && (clock ? Share(i, Bar, Fill) > 0.9 : Share(i, Bar, Fill) < 0.05)
                    && (mode == GameMode.Survival ? Share(i, ShopButton, Teal) > 0.3 : Share(i, ShopButton, Teal) < 0.05);
                var screen = GrabUntil(wm, window, Shows);
                Assert.True(Share(screen, Band, Board) > 0.9, $"{mode}: the board's background {Share(screen, Band, Board):P0}");
                if (clock)
                    Assert.True(Share(screen, Bar, Fill) > 0.9, $"{mode}: the countdown bar {Share(screen, Bar, Fill):P0} filled");
                else
                    Assert.True(Share(screen, Bar, Fill) < 0.05, $"{mode}: the bar with no clock {Share(screen, Bar, Fill):P0} filled");
                if (mode != GameMode.Survival)
                {
                    Assert.True(Share(screen, ShopButton, Teal) < 0.05, $"{mode}: a Shop button? {Share(screen, ShopButton, Teal):P0} teal");
                    seen = game.StderrSoFar.Count;
                    Click(wm, window, Centre(ControlsStrip.HomeButtonArea));
                    // The home button loads the start screen directly, with no "nextScene" line: the game is saved
                    // as its screen ends, and the next round's grab finds the start screen's Normal button again.
                    game.WaitForLine(l => l.Contains("game saved: level 1, ", StringComparison.Ordinal), skip: seen);
                    continue;
                }

                // Survival: the Shop button, the panel sliding in from the right edge.
                Assert.True(Share(screen, ShopButton, Teal) > 0.3, $"the Shop button: {Share(screen, ShopButton, Teal):P0} teal");
                Assert.True(Share(screen, ShopTop, Board) > 0.9, $"where the shop opens, before: {Share(screen, ShopTop, Board):P0} board");
                Click(wm, window, new Vector2(ShopButton.X + ShopButton.Width / 2, ShopButton.Y + ShopButton.Height / 2));
                var shop = GrabUntil(wm, window, i => Share(i, ShopTop, Cream) > 0.9);
                Assert.True(Share(shop, ShopTop, Cream) > 0.9, $"the shop panel's top edge: {Share(shop, ShopTop, Cream):P0} cream");

                // Its Hints button: the dialog's card over the dimmed screen.
                Click(wm, window, new Vector2(ShopTop.X + ShopTop.Width / 2, ShopTop.Y + 50));
                var dialog = GrabUntil(wm, window, i => Share(i, DialogCard, Cream) > 0.9 && Share(i, Band, Board) < 0.1);
                Assert.True(Share(dialog, DialogCard, Cream) > 0.9, $"the buy dialog's card: {Share(dialog, DialogCard, Cream):P0} cream");
                Assert.True(Share(dialog, Band, Board) < 0.1, $"the screen under the dialog: {Share(dialog, Band, Board):P0} undimmed");

                // Close: the dimming goes, the shop panel stays open.
                Click(wm, window, new Vector2(270, 630));
                var closed = GrabUntil(wm, window, i => Share(i, Band, Board) > 0.9);
                Assert.True(Share(closed, Band, Board) > 0.9, $"after Close: {Share(closed, Band, Board):P0} of the board undimmed");
                Assert.True(Share(closed, ShopTop, Cream) > 0.9, $"the shop after Close: {Share(closed, ShopTop, Cream):P0} cream");
            }

            wm.Wmctrl("-i", "-c", window);
            run = game.Finish(timeoutSeconds: 10);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        }
        Assert.DoesNotContain(run.LogLines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }
}
