using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Twinlink.Foundation;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The game as `dotnet publish` makes it for players: compiled ahead of time and trimmed. What the
/// engine finds by reflection (per-frame calls, state handlers, the fields a copy remaps) must survive
/// that, so the native game must draw what the JIT build draws and play a board the same way.
/// </summary>
public sealed partial class NativeBuildTest(NativeBuildTest.Published published) : IClassFixture<NativeBuildTest.Published>, IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-native-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>One publish for the class; a failed publish (any trimming or AOT warning is an error) fails each test with its output.</summary>
    public sealed class Published : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("twinlink-publish-").FullName;
        private readonly Lazy<string> program;

        public Published() => program = new(Publish);

        public string Program => program.Value;

        private string Publish()
        {
            var start = new ProcessStartInfo(DesktopProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "publish", "-c", "Release", "-o", folder, "-nologo", "-tl:off",
                         Path.Combine(DesktopProcess.RepositoryRoot, "src", "Twinlink.Desktop", "Twinlink.Desktop.csproj") })
                start.ArgumentList.Add(arg);
            using var publish = Process.Start(start)!;
            var output = publish.StandardOutput.ReadToEndAsync();
            var errors = publish.StandardError.ReadToEndAsync();
            if (!publish.WaitForExit(600_000))
            {
                publish.Kill(entireProcessTree: true);
                throw new TimeoutException("dotnet publish took over 10 minutes");
            }
            string native = Path.Combine(folder, "Twinlink.Desktop");
            if (publish.ExitCode != 0 || !File.Exists(native))
                throw new InvalidOperationException($"dotnet publish failed ({publish.ExitCode}):\n{output.Result}\n{errors.Result}");
            return native;
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }

    [GeneratedRegex(@"game saved: level (\d+), (\d+) pairs left, score (\d+)$")]
    private static partial Regex SaveLine();

    [DesktopFact(DesktopNeeds.Display)]
    public void The_native_game_draws_the_home_screen_and_its_settings_dialog_as_the_jit_build_does()
    {
        var jit = ShootHome("jit", native: null);
        var native = ShootHome("native", published.Program);

        foreach (var (frame, path) in jit)
        {
            int differing = PngImage.Read(path).DifferingPixels(PngImage.Read(native[frame]));
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ");
        }
        // The dialog did open: its dimmer darkens the strip left of its card.
        Assert.True(Brightness(PngImage.Read(native[150])) < Brightness(PngImage.Read(native[1])) * 0.8, "the settings dialog's dimmer");
    }

    private static double Brightness(PngImage image)
    {
        long sum = 0;
        for (int y = 200; y < 800; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                var (r, g, b) = image[x, y];
                sum += r + g + b;
            }
        }
        return sum / (600.0 * 16);
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void The_native_game_plays_pairs_off_the_hard_board_and_saves_them()
    {
        string data = Path.Combine(scratch, "play");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = data };
        var run = DesktopProcess.Run(["--mute", "--autoplay", "--seed", "11", "--mode", "time", "--difficulty", "hard", "--frames", "900"],
            env, native: published.Program);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain(run.LogLines, l => l.Contains(": error:", StringComparison.Ordinal));
        var saves = run.LogLines.Select(l => SaveLine().Match(l)).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)).ToList();
        // Two points a pair: ten pairs joined, each through the board's state machine and a save.
        Assert.True(saves.Count > 0 && saves.Max() >= 20, $"scores saved: {string.Join(' ', saves)}\n{run.Stderr}");
        using var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db"));
        Assert.True(store.GetInt(Settings.BEST_SCORE, 0) >= 20, "the best score kept in the store");
    }

    // The home screen at frame 1, then the settings dialog opened by the gear at frame 10, long grown in by
    // frame 150. Frames advance by real time: the banner ad, which loads in a second of it, is there by then
    // in both runs (at least 16 ms a frame) and not yet on the first frame.
    private Dictionary<int, string> ShootHome(string name, string? native)
    {
        string data = Path.Combine(scratch, name);
        Directory.CreateDirectory(data);
        using (var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db")))
        {
            store.SetInt(Settings.BEST_SCORE, 987);
            store.Flush();
        }
        string script = Path.Combine(scratch, name + ".txt");
        File.WriteAllText(script, "10 click 52 48\n");
        var shots = new[] { 1, 150 }.ToDictionary(f => f, f => Path.Combine(scratch, $"{name}-{f}.png"));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = data };
        string[] args = ["--mute", "--script", script, "--frames", "151", .. shots.SelectMany(s => new[] { "--screenshot", $"{s.Value}@{s.Key}" })];
        var run = DesktopProcess.Run(args, env, native: native);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.All(shots.Values, path => Assert.True(File.Exists(path), path));
        return shots;
    }
}
