using System.Globalization;
using System.Text.RegularExpressions;

namespace Twinlink.Tests.Desktop;

/// <summary>The real game with --autoplay: the autoplayer's synthetic clicks play pairs off the board.</summary>
[Collection("Singletons")]
public sealed partial class AutoplayTest : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-autoplay-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [GeneratedRegex(@"game saved: level (\d+), (\d+) pairs left, score (\d+)$")]
    private static partial Regex SaveLine();

    [DesktopFact(DesktopNeeds.Display)]
    public void Autoplay_plays_pairs_through_clicks()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = scratch };
        var run = DesktopProcess.Run(["--mute", "--autoplay", "--seed", "11", "--frames", "900"], env);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains(run.LogLines, l => l.Contains("autoplay on", StringComparison.Ordinal));
        var scores = run.LogLines.Select(l => SaveLine().Match(l)).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)).ToList();
        // Two points a pair: a score of 20 or more is ten pairs joined by the autoplayer's clicks.
        Assert.True(scores.Count > 0 && scores.Max() >= 20, $"scores saved: {string.Join(' ', scores)}\n{run.Stderr}");
    }
}
