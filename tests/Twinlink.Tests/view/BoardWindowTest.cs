/*
 * Runs the desktop executable as its own process and judges it by screenshots, log lines and exit
 * codes. LayOut plays the same seeded deal in a headless rig to learn where the cells fall in
 * pixels and which pair can be joined. RunWindow then starts the real window with that seed, and
 * Covered and OnLine measure the PNG at the predicted places. The prediction holds only while both
 * sides use the same seed, difficulty and picture size, so a change to one must reach the other.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Tests.Assets;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Desktop;

namespace Twinlink.Tests.View;

/// <summary>
/// The board in the real window (the desktop executable under a display server, opened straight in
/// a time-mode game with a fixed seed), read back from its screenshots. Where the tiles are comes
/// from the same screen on the headless host with the same seed.
/// </summary>
[Collection("Singletons")]
public sealed class BoardWindowTest : IDisposable
{
    /// <summary>
    /// Shared by LayOut's default argument and the --seed option in RunWindow; the headless board
    /// predicts the window's tiles only because both deal from this number.
    /// </summary>
    private const int Seed = 4242;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder, and with it
    /// a data directory that holds no game saved by another case.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-board-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>Cell centres and the tile size in screen pixels, and a pair, as the headless screen lays them out.</summary>
    internal sealed record Layout(Vector2[,] Centres, Vector2 TileSize, int Rows, int Cols, Cell First, Cell Second, Vector2[] Path);

    /// <summary>
    /// Works out every value while the rig is alive, so the returned layout can be used after the
    /// rig is disposed and the window has started.
    /// </summary>
    internal static Layout LayOut(DifficultLevel difficulty, int seed = Seed)
    {
        using var rig = new BoardRig(seed, difficulty);
        var map = rig.Map;
        var camera = Camera.Main!;
        var centres = new Vector2[map.rowNum, map.colNum];
        for (var i = 0; i < map.rowNum; i++)
            for (var j = 0; j < map.colNum; j++)
                centres[i, j] = camera.WorldToScreenPoint(map.cellsPos[i, j]);
        // Tile (1,1), the first cell inside the border, stands for all tiles. Its bounds are in
        // world units, and the camera's two scales turn them into pixels.
        var box = rig.Tile(1, 1).GetComponent<SpriteRenderer>()!.Bounds.Size;
        var size = new Vector2(box.X * camera.PixelsPerUnitX, box.Y * camera.PixelsPerUnitY);
        // Throws if the deal has no pair that can be joined, so a new seed must yield at least
        // one.
        var (first, second) = rig.FindPair()!.Value;
        // Taken from the untouched matrix, then turned from cells into pixel centres, which gives
        // OnLine a chain of segments to walk.
        var path = CoreGame.GetWayBetweenTwoCell(rig.Matrix, first, second).Select(c => centres[c.row, c.col]).ToArray();
        return new Layout(centres, size, map.rowNum, map.colNum, first, second, path);
    }

    /// <summary>
    /// Writes the script, runs the executable to its end and asserts exit code 0, so callers only
    /// examine the output of a run that finished normally. Extra arguments follow the fixed ones.
    /// </summary>
    private DesktopRun RunWindow(string script, params string[] args)
    {
        var scriptPath = Path.Combine(scratch, "script.txt");
        // Written even when the script is empty, because --script is passed on every run and must
        // name an existing file.
        File.WriteAllText(scriptPath, script);
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data"),
        };
        var run = DesktopProcess.Run(["--mute", "--seed", Seed.ToString(), "--script", scriptPath, .. args], env);
        // The process's error output goes into the failure message, since the exit code alone
        // would not tell what went wrong.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        return run;
    }

    /// <summary>
    /// The tile counts are the cells inside the border ring: a normal board of 7 by 12 gives 5 x 10
    /// = 50, a hard one of 12 by 10 gives 10 x 8 = 80.
    /// </summary>
    [DesktopTheory(DesktopNeeds.Display)]
    [InlineData(DifficultLevel.Normal, "normal", 50)]
    [InlineData(DifficultLevel.Hard, "hard", 80)]
    public void The_board_shows_every_tile_and_an_empty_border(DifficultLevel difficulty, string flag, int tiles)
    {
        var layout = LayOut(difficulty);
        var shot = Path.Combine(scratch, "board.png");

        // The number after @ is the frame to capture; the run lasts until frame 32, so frame 30
        // falls inside it.
        var run = RunWindow("", "--mode", "time", "--difficulty", flag, "--screenshot", $"{shot}@30", "--frames", "32");

        Assert.DoesNotContain(run.LogLines, l => l.Contains("error", StringComparison.Ordinal));
        var image = PngImage.Read(shot);
        // Checked before any pixel is read: the layout's coordinates and the 4 to 536 range below
        // only make sense at this size.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var shown = 0;
        for (var i = 0; i < layout.Rows; i++)
            for (var j = 0; j < layout.Cols; j++)
            {
                // The box is four fifths of the tile, centred, so a tenth is left out on each side
                // and rounding at the tile's edges does not lower the share.
                var covered = Covered(image, layout.Centres[i, j], layout.TileSize * 0.8f);
                var interior = i > 0 && j > 0 && i < layout.Rows - 1 && j < layout.Cols - 1;
                if (interior)
                {
                    Assert.True(covered > 0.95, $"cell ({i},{j}): only {covered:P0} of its tile is drawn");
                    shown++;
                }
                else
                    Assert.True(covered < 0.01, $"border cell ({i},{j}) is {covered:P0} covered");
            }
        // The loop takes its bounds from the layout, so without this count a board of the wrong
        // size could still pass cell by cell.
        Assert.Equal(tiles, shown);
        // Every tile is whole on screen, the outermost columns included.
        foreach (var j in new[] { 1, layout.Cols - 2 })
        {
            // The left edge for column 1 and the right edge for the last inner column: centre
            // minus or plus half a tile. In a picture 540 wide, 4 to 536 keeps a margin of four
            // pixels.
            var edge = layout.Centres[1, j].X + (j == 1 ? -1 : 1) * layout.TileSize.X / 2;
            Assert.InRange(edge, 4f, 536f);
        }
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void A_scripted_pair_of_clicks_draws_the_line_and_removes_the_pair()
    {
        var layout = LayOut(DifficultLevel.Normal);
        var (a, b) = (layout.Centres[layout.First.row, layout.First.col], layout.Centres[layout.Second.row, layout.Second.col]);
        // The clicks come at frames 10 and 20. The shots at 18, 20 and 90 therefore show the board
        // between the clicks, on the second click, and once the pair has gone.
        var before = Path.Combine(scratch, "before.png");
        var during = Path.Combine(scratch, "during.png");
        var after = Path.Combine(scratch, "after.png");

        // The second click's own frame draws the line, so however slow the frames, the middle shot has it.
        RunWindow($"10 click {a.X:F0} {a.Y:F0}\n20 click {b.X:F0} {b.Y:F0}\n", "--mode", "time", "--difficulty", "normal",
            "--screenshot", $"{before}@18", "--screenshot", $"{during}@20", "--screenshot", $"{after}@90", "--frames", "92");

        var first = PngImage.Read(before);
        var second = PngImage.Read(during);
        var third = PngImage.Read(after);
        Assert.True(Covered(first, a, layout.TileSize * 0.8f) > 0.95, "the first tile before");
        Assert.True(Covered(first, b, layout.TileSize * 0.8f) > 0.95, "the second tile before");
        // The limit is a half and not zero because the path's ends lie on tiles, whose pictures
        // may hold pixels near the line's colour.
        Assert.True(OnLine(first, layout.Path) < 0.5, $"line colour before the pair: {OnLine(first, layout.Path):P0}");
        Assert.True(OnLine(second, layout.Path) > 0.9, $"line colour along the path: {OnLine(second, layout.Path):P0}");
        Assert.True(Covered(third, a, layout.TileSize * 0.8f) < 0.01, "the first tile is gone");
        Assert.True(Covered(third, b, layout.TileSize * 0.8f) < 0.01, "the second tile is gone");
        Assert.True(OnLine(third, layout.Path) < 0.5, "the line is gone");
        var others = 0;
        for (var i = 1; i < layout.Rows - 1; i++)
            for (var j = 1; j < layout.Cols - 1; j++)
                if (Covered(third, layout.Centres[i, j], layout.TileSize * 0.8f) > 0.95)
                    others++;
        // The 50 tiles of a normal board less the removed pair; a lower count would mean the move
        // disturbed other tiles.
        Assert.Equal(48, others);
    }

    [DesktopTheory(DesktopNeeds.Display)]
    [InlineData("leisure", "LeisureModeScene", "normal")]
    [InlineData("challenge", "ChallengeModeScene", "hard")]
    [InlineData("survival", "SurvivalModeScene", "normal")]
    public void Every_mode_opens_its_own_game_screen_from_the_command_line(string mode, string screen, string board)
    {
        var run = RunWindow("", "--mode", mode, "--difficulty", board, "--frames", "40");

        // EndsWith makes the scene name the whole tail of the line, so a longer name that merely
        // begins the same does not pass.
        Assert.Contains(run.LogLines, l => l.EndsWith("nextScene: " + screen, StringComparison.Ordinal));
        Assert.Contains(run.LogLines, l => l.Contains("game saved: level 1", StringComparison.Ordinal));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--mode needs 'time', 'leisure', 'challenge' or 'survival', not 'online'", "--mode", "online")]
    [InlineData("--difficulty needs 'normal' or 'hard', not 'easy'", "--difficulty", "easy")]
    [InlineData("--mode needs a value", "--mode")]
    [InlineData("--mode and --screen open different screens", "--mode", "time", "--screen", "WindowTest")]
    public void A_bad_game_shortcut_is_refused_with_the_usage(string message, params string[] args)
    {
        // No display is supplied and the test is a plain Theory, so the refusal has to come
        // without a window.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data") };
        var run = DesktopProcess.Run(args, env);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        // None of the expected messages contains this text with its capital D, so finding it shows
        // that the usage was printed as well as the message.
        Assert.Contains("--difficulty D", run.Stderr);
    }

    /// <summary>The share of a box around <paramref name="centre"/> (clipped to the image) that is not the background.</summary>
    private static double Covered(PngImage image, Vector2 centre, Vector2 size)
    {
        var bg = Palette.BoardBackground;
        // Clipped to the image, so a box partly outside counts only its visible pixels, and one
        // wholly outside leaves the loops empty.
        int x0 = (int)MathF.Max(0, centre.X - size.X / 2), x1 = (int)MathF.Min(image.Width, centre.X + size.X / 2);
        int y0 = (int)MathF.Max(0, centre.Y - size.Y / 2), y1 = (int)MathF.Min(image.Height, centre.Y + size.Y / 2);
        int all = 0, drawn = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                all++;
                // Sums the three channel differences: 10 in each makes 30 and still counts as
                // background, 11 in each makes 33 and counts as drawn.
                if (Math.Abs(r - bg.R) + Math.Abs(g - bg.G) + Math.Abs(b - bg.B) > 30)
                    drawn++;
            }
        // An empty box gives 0, which fails the checks for a present tile but satisfies those for
        // an empty cell.
        return all == 0 ? 0 : (double)drawn / all;
    }

    /// <summary>The share of points along the path, between its cell centres, drawn in the line's colour.</summary>
    private static double OnLine(PngImage image, Vector2[] path)
    {
        var colour = Palette.Line;
        int all = 0, hits = 0;
        for (var k = 0; k + 1 < path.Length; k++)
        {
            var length = Vector2.Distance(path[k], path[k + 1]);
            // Samples every second pixel from the segment's start: a length of 10 gives points at
            // 0, 2, 4, 6, 8 and 10. Inner corners are counted once for each segment they join.
            for (var d = 0f; d <= length; d += 2f)
            {
                // Two equal neighbouring points have length 0; the test avoids 0 / 0, which would
                // give NaN coordinates.
                var p = Vector2.Lerp(path[k], path[k + 1], length == 0 ? 0 : d / length);
                // Unlike Covered, nothing is clipped here, so the path has to lie inside the
                // image.
                var (r, g, b) = image[(int)p.X, (int)p.Y];
                all++;
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 60)
                    hits++;
            }
        }
        // A path of fewer than two points has no segment and gives 0 instead of dividing by zero.
        return all == 0 ? 0 : (double)hits / all;
    }
}
