using System.Globalization;
using System.Numerics;
using System.Text;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Kit;
using Twinlink.Services;
using Twinlink.Tests.Assets;
using Twinlink.Tests.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The house ads in the real window of a time-mode game: the interstitial over the cleared board,
/// closed by its button, and the rewarded video watched to the end paying three hints. Clicks come
/// from the seeded board as the headless screen lays it out; what shows is read from screenshots.
/// </summary>
[Collection("Singletons")]
public sealed class AdsWindowTest(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 4242;
    private const int FirstFrame = 30;
    // A removal takes a quarter second and a few frames, and clicks during it are not taken.
    private const int PairEvery = 40;

    private static readonly Color Gold = Palette.Gold;

    // Where the house views and the level-complete panel put their parts on the 540 x 960 screen.
    private static readonly Vector2 InterstitialClose = new(270, 716);
    // Below the caption of the interstitial's Close, the right top corner of its card, the left end of Next below its caption.
    private static readonly (int X, int Y, int W, int H) InterstitialCloseFace = (170, 734, 200, 8);
    private static readonly (int X, int Y, int W, int H) InterstitialCard = (450, 190, 40, 40);
    private static readonly (int X, int Y, int W, int H) NextFace = (156, 566, 10, 24);
    private static readonly (int X, int Y, int W, int H) VideoBar = (44, 794, 452, 12);
    private static readonly Vector2 VideoClose = new(452, 56);
    private static readonly Vector2 WatchVideo = new(86 + 89, 530 + 40);
    private static readonly (int X, int Y, int W, int H) HintBadge = (76, 852, 40, 40);

    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-ads-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [DesktopFact(DesktopNeeds.Display)]
    public void The_interstitial_covers_the_cleared_board_and_Close_leaves_the_level_complete_panel_whose_Next_leads_on()
    {
        var layout = BoardWindowTest.LayOut(DifficultLevel.Normal, Seed);
        var pairs = Pairs();
        var script = new StringBuilder();
        var frame = FirstFrame;
        foreach (var pair in pairs)
        {
            Click(script, frame, Centre(layout, pair.First));
            Click(script, frame + 8, Centre(layout, pair.Second));
            frame += PairEvery;
        }
        // The last removal and the level end take well under a second of frames.
        int shownAt = frame + 90, closeAt = shownAt + 10, closedAt = closeAt + 40, nextAt = closedAt + 10;
        Click(script, closeAt, InterstitialClose);
        Click(script, nextAt, LevelCompletePanel.NextButtonArea.Position + LevelCompletePanel.NextButtonArea.Size / 2);
        string shown = Shot("shown"), closed = Shot("closed");

        var run = RunWindow(script.ToString(), $"{shown}@{shownAt}", $"{closed}@{closedAt}", nextAt + 60);

        var lines = run.LogLines;
        int cleared = Index(lines, "game saved: level 1, 0 pairs left"), showLine = Index(lines, AdsManager.InterstitialShownMessage),
            closeLine = Index(lines, AdsManager.InterstitialClosedMessage), next = Index(lines, "game saved: level 2, ");
        Assert.True(cleared >= 0 && showLine > cleared && closeLine > showLine && next > closeLine,
            $"cleared {cleared}, shown {showLine}, closed {closeLine}, next level {next}\n{string.Join('\n', lines)}");

        var covered = PngImage.Read(shown);
        var open = PngImage.Read(closed);
        Report("shown", covered);
        Report("closed", open);
        Assert.True(Share(covered, InterstitialCloseFace, IsButtonFace) > 0.8, $"interstitial Close face: {Share(covered, InterstitialCloseFace, IsButtonFace):P0}");
        Assert.True(Share(covered, InterstitialCard, IsPaper) > 0.95, $"interstitial card: {Share(covered, InterstitialCard, IsPaper):P0}");
        Assert.True(Share(covered, NextFace, IsButtonFace) < 0.05, $"Next under the interstitial: {Share(covered, NextFace, IsButtonFace):P0}");
        Assert.True(Share(open, NextFace, IsButtonFace) > 0.8, $"Next after Close: {Share(open, NextFace, IsButtonFace):P0}");
        Assert.True(Share(open, InterstitialCloseFace, IsButtonFace) < 0.05, $"interstitial Close after Close: {Share(open, InterstitialCloseFace, IsButtonFace):P0}");
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void A_rewarded_video_watched_to_the_end_gives_three_hints_on_the_badge()
    {
        var layout = BoardWindowTest.LayOut(DifficultLevel.Normal, Seed);
        var hint = ControlsStrip.HintButtonArea.Position + ControlsStrip.HintButtonArea.Size / 2;
        var script = new StringBuilder();
        var frame = FirstFrame;
        string three = Shot("three"), none = Shot("none"), playing = Shot("playing"), watched = Shot("watched"), paid = Shot("paid");
        var shots = new List<string>();
        // A hint stays shown until a pair goes, so each of the five is followed by a removal.
        foreach (var (pair, spent) in Pairs().Take(5).Select((p, i) => (p, i + 1)))
        {
            Click(script, frame, hint);
            Click(script, frame + 12, Centre(layout, pair.First));
            Click(script, frame + 20, Centre(layout, pair.Second));
            frame += 40;
            if (spent == 2)
                shots.Add($"{three}@{frame}");
            frame += 10;
        }
        shots.Add($"{none}@{frame}");
        Click(script, frame + 10, hint);
        var watchAt = frame + 30;
        Click(script, watchAt, WatchVideo);
        // At most 60 frames a second, so 5 s of video needs 300 frames or more; slower frames need fewer.
        shots.Add($"{playing}@{watchAt + 60}");
        var closeAt = watchAt + (int)(new HouseAdNetwork().VideoSeconds * 60) + 100;
        shots.Add($"{watched}@{closeAt - 5}");
        Click(script, closeAt, VideoClose);
        shots.Add($"{paid}@{closeAt + 30}");

        var run = RunWindow(script.ToString(), shots, closeAt + 40);

        Assert.Contains(run.LogLines, l => l.EndsWith($"{AdsManager.RewardedMessage}: 3 hints granted, 3 now", StringComparison.Ordinal));
        var badgeThree = PngImage.Read(three);
        var badgeNone = PngImage.Read(none);
        var during = PngImage.Read(playing);
        var end = PngImage.Read(watched);
        var after = PngImage.Read(paid);
        foreach (var (name, image) in new[] { ("three", badgeThree), ("none", badgeNone), ("playing", during), ("watched", end), ("paid", after) })
            Report(name, image);

        // The bar fills as the video plays; full when the reward is earned.
        Assert.True(Share(during, VideoBar, IsGold) is > 0.05 and < 0.6, $"bar a second in: {Share(during, VideoBar, IsGold):P0}");
        Assert.True(Share(end, VideoBar, IsGold) > 0.95, $"bar at the end: {Share(end, VideoBar, IsGold):P0}");
        // The badge after the video shows what it showed with three hints left, not the empty mark. Its
        // digit may land a pixel apart from one frame to another, so the glyphs are matched within a pixel.
        var apart = Unmatched(badgeThree, badgeNone, HintBadge);
        var same = Unmatched(badgeThree, after, HintBadge);
        output.WriteLine($"badge glyph pixels unmatched: 3 vs '+' {apart}, 3 vs after the video {same}");
        Assert.True(apart >= 20, $"the badge at 3 and at 0 differ in only {apart} glyph pixels");
        Assert.True(same <= 3, $"the badge after the video differs from the badge at 3 in {same} glyph pixels");
        Assert.True(Share(after, VideoBar, IsGold) < 0.05, "the video is closed");
    }

    // The pairs of the seeded first board in an order that clears it (level 1 moves no tile).
    private static List<(Cell First, Cell Second)> Pairs()
    {
        using var rig = new BoardRig(Seed);
        var matrix = (int[,])rig.Matrix.Clone();
        var pairs = new List<(Cell, Cell)>();
        while (CoreGame.GetAvailablePair(matrix) is { Count: > 0 } pair)
        {
            var first = BaseUtil.GetCellById(pair.Keys.First(), rig.Map.row, rig.Map.col);
            var second = BaseUtil.GetCellById(pair.Values.First(), rig.Map.row, rig.Map.col);
            matrix[first.row, first.col] = Consts.NotBarrier;
            matrix[second.row, second.col] = Consts.NotBarrier;
            pairs.Add((first, second));
        }
        return pairs;
    }

    private static Vector2 Centre(BoardWindowTest.Layout layout, Cell cell) => layout.Centres[cell.row, cell.col];

    private static void Click(StringBuilder script, int frame, Vector2 at) =>
        script.Append(CultureInfo.InvariantCulture, $"{frame} click {at.X:F0} {at.Y:F0}\n");

    private string Shot(string name) => Path.Combine(scratch, name + ".png");

    private DesktopRun RunWindow(string script, string shownShot, string closedShot, int frames) =>
        RunWindow(script, [shownShot, closedShot], frames);

    private DesktopRun RunWindow(string script, IEnumerable<string> shots, int frames)
    {
        var scriptPath = Path.Combine(scratch, "script.txt");
        File.WriteAllText(scriptPath, script);
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data"),
        };
        List<string> args = ["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--mode", "time", "--difficulty", "normal",
            "--script", scriptPath, "--frames", frames.ToString(CultureInfo.InvariantCulture)];
        foreach (var shot in shots)
            args.AddRange(["--screenshot", shot]);
        var run = DesktopProcess.Run(args, env);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        return run;
    }

    private static int Index(IReadOnlyList<string> lines, string text)
    {
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].Contains(text, StringComparison.Ordinal))
                return i;
        return -1;
    }

    // The house button face is a green-blue; the card is a warm white.
    private static bool IsButtonFace((byte R, byte G, byte B) p) => p.G - p.R > 70 && p.B - p.R > 50;

    private static bool IsPaper((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 190;

    private static bool IsGold((byte R, byte G, byte B) p) =>
        Math.Abs(p.R - Gold.R) <= 12 && Math.Abs(p.G - Gold.G) <= 12 && Math.Abs(p.B - Gold.B) <= 12;

    // The badge's white digits on its red face.
    private static bool IsGlyph((byte R, byte G, byte B) p) => p.G > 200;

    private static double Share(PngImage image, (int X, int Y, int W, int H) box, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        for (var y = box.Y; y < box.Y + box.H; y++)
            for (var x = box.X; x < box.X + box.W; x++)
                if (test(image[x, y]))
                    hits++;
        return hits / (double)(box.W * box.H);
    }

    /// <summary>Glyph pixels of either image with no glyph pixel of the other within one pixel.</summary>
    private static int Unmatched(PngImage a, PngImage b, (int X, int Y, int W, int H) box) => Lone(a, b, box) + Lone(b, a, box);

    private static int Lone(PngImage a, PngImage b, (int X, int Y, int W, int H) box)
    {
        var lone = 0;
        for (var y = box.Y; y < box.Y + box.H; y++)
            for (var x = box.X; x < box.X + box.W; x++)
            {
                if (!IsGlyph(a[x, y]))
                    continue;
                var matched = false;
                for (var j = -1; j <= 1 && !matched; j++)
                    for (var i = -1; i <= 1 && !matched; i++)
                        matched = IsGlyph(b[x + i, y + j]);
                if (!matched)
                    lone++;
            }
        return lone;
    }

    private void Report(string name, PngImage image) =>
        output.WriteLine($"{name}: {image.Width}x{image.Height}, Close face {Share(image, InterstitialCloseFace, IsButtonFace):P0}, " +
            $"card {Share(image, InterstitialCard, IsPaper):P0}, Next face {Share(image, NextFace, IsButtonFace):P0}, bar {Share(image, VideoBar, IsGold):P0}");
}
