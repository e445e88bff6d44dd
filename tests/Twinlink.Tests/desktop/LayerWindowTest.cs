using System.Text.RegularExpressions;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The kept layer changes how a frame is drawn, never what it shows: the same frames of a moving
/// screen, drawn over the layer (and on this software rasteriser only where they changed, and not
/// under a dialog's opaque card) and drawn in full, are the same but for rounding. The rasteriser
/// rounds some edges one level apart in a render texture and in the window: in a window of another
/// shape, where the frame is scaled by a fraction, and at the game's own size where a translucent
/// edge is blended over the layer's copy. There a pixel may differ by one level of one channel.
/// </summary>
public sealed partial class LayerWindowTest : IDisposable
{
    private static readonly int[] Frames = [30, 45, 61, 77, 95, 105, 125, 132, 135, 139, 145, 151, 153];

    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-layer-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [DesktopTheory(DesktopNeeds.Display)]
    [InlineData("540x960")]
    [InlineData("900x700")]
    public void FramesOverTheKeptLayerMatchFramesDrawnInFull(string window)
    {
        var layered = Run("layered", window);
        var full = Run("full", window, "--no-layers");

        Assert.Equal((0, 0, 0), (full.OverLayer, full.LayersMade, full.Covered));
        // The dialog's card hid the layer's copy and the dimmer under it while it grew.
        Assert.True(layered.Covered >= 5, layered.Log);
        // Most frames went over a layer, and the moves made it be made again now and then.
        Assert.True(layered.OverLayer >= 100, layered.Log);
        Assert.True(layered.OverLayer <= 160, layered.Log);
        Assert.InRange(layered.LayersMade, 2, 60);
        // Changes far apart (the counting label, tiles, the popup) were drawn as separate parts.
        Assert.True(layered.InParts >= 10, layered.Log);
        Assert.Equal(0, full.InParts);
        foreach (int frame in Frames)
        {
            var a = PngImage.Read(layered.Shots[frame]);
            var b = PngImage.Read(full.Shots[frame]);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int differing = 0, worst = 0, first = -1;
            for (int i = 0; i < a.Pixels.Length; i += 4)
            {
                int most = Math.Max(Math.Abs(a.Pixels[i] - b.Pixels[i]), Math.Max(Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]), Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2])));
                if (most > 0)
                {
                    differing++;
                    worst = Math.Max(worst, most);
                    if (first < 0)
                        first = i / 4;
                }
            }
            // Rounding touches a few edges, never whole pictures: under a thousandth of the frame.
            Assert.True(worst <= 1 && differing <= a.Width * a.Height / 1000,
                $"frame {frame}: {differing} pixels differ, by up to {worst}, the first at ({first % a.Width}, {first / a.Width})");
        }
    }

    private (Dictionary<int, string> Shots, int OverLayer, int LayersMade, int InParts, int Covered, string Log) Run(string name, string window, params string[] extra)
    {
        string data = Path.Combine(scratch, name);
        var shots = Frames.ToDictionary(f => f, f => Path.Combine(scratch, $"{name}-{f}.png"));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = data };
        // A scripted run plays on whichever window has the focus on the shared display.
        string script = Path.Combine(scratch, "script.txt");
        File.WriteAllText(script, "");
        var run = DesktopProcess.Run(
            ["--mute", "--script", script, "--screen", "LayerTest", "--window", window, "--frames", "160",
             .. Frames.SelectMany(f => new[] { "--screenshot", $"{shots[f]}@{f}" }), .. extra], env);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var closed = run.LogLines.Select(l => ClosedLine().Match(l)).Single(m => m.Success);
        return (shots, int.Parse(closed.Groups[1].Value), int.Parse(closed.Groups[2].Value), int.Parse(closed.Groups[3].Value), int.Parse(closed.Groups[4].Value), run.Stderr);
    }

    [GeneratedRegex(@"window closed after \d+ frames \(\d+ repeated, (\d+) over a kept layer, (\d+) layers made, (\d+) in parts, (\d+) partly covered\)")]
    private static partial Regex ClosedLine();
}
