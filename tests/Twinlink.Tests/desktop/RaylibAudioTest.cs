using System.Globalization;
using System.Text.RegularExpressions;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// Sound through the real device: every clip played to its end in real time on a PulseAudio null
/// sink, and a silent game (one log line) when there is no sound at all.
/// </summary>
public sealed partial class RaylibAudioTest : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-audio-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private static string SoundFolder =>
        Path.Combine(Path.GetDirectoryName(DesktopProcess.Executable)!, "assets", "sounds");

    [GeneratedRegex(@"audio-check: (\S+) played ([0-9.]+) s of ([0-9.]+) s, three at once$")]
    private static partial Regex OneShotLine();

    [GeneratedRegex(@"audio-check: (\S+) streamed ([0-9.]+) s in the first second; ([0-9.]+) s long; looped, at ([0-9.]+) s after the end$")]
    private static partial Regex LoopLine();

    [DesktopFact(DesktopNeeds.Pulse)]
    public void EveryClipPlaysForItsLengthAndTheMusicLoopsOnARealTimeDevice()
    {
        var env = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = PulseServer.Address,
            ["DISPLAY"] = null,
            ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data"),
        };

        var run = DesktopProcess.Run(["--audio-check"], env, timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var clips = Directory.GetFiles(SoundFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Contains("music.wav", clips);
        foreach (var clip in clips)
        {
            var oneShot = run.LogLines.Select(l => OneShotLine().Match(l)).FirstOrDefault(m => m.Success && m.Groups[1].Value == clip);
            var loop = run.LogLines.Select(l => LoopLine().Match(l)).FirstOrDefault(m => m.Success && m.Groups[1].Value == clip);
            if (clip == "music.wav")
            {
                Assert.True(loop != null, $"no loop report for {clip}:\n{run.Stderr}");
                Assert.True(Seconds(loop.Groups[3]) >= 30, "the music is at least 30 seconds long");
                Assert.InRange(Seconds(loop.Groups[2]), 0.7, 1.3);
                continue;
            }
            Assert.True(oneShot != null, $"no play report for {clip}:\n{run.Stderr}");
            double heard = Seconds(oneShot.Groups[2]), length = Seconds(oneShot.Groups[3]);
            // In real time: a device that drops sounds ends them at once; a stuck one never (the
            // check gives up at its length + 2 s). A busy machine starves the sound thread now and
            // then and stretches a short clip by most of a second, which is neither.
            Assert.InRange(heard, (length * 0.8) - 0.05, length + 1.5);
        }
        Assert.Contains(run.LogLines, l => l.EndsWith($"audio-check: {clips.Count} of {clips.Count} clips played", StringComparison.Ordinal));
    }

    private static double Seconds(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    // No server to reach and no ALSA device: the game plays on, silent, and says so once.
    [DesktopFact(DesktopNeeds.Display)]
    public void WithNoSoundAtAllTheGameRunsSilentlyAndSaysSoOnce()
    {
        string alsaConfig = Path.Combine(scratch, "alsa.conf");
        File.WriteAllText(alsaConfig, "");
        string script = Path.Combine(scratch, "script.txt");
        File.WriteAllText(script, "15 click 106 351\n");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(scratch, "no-such-server"),
            ["ALSA_CONFIG_PATH"] = alsaConfig,
            ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data"),
        };

        var run = DesktopProcess.Run(["--script", script, "--frames", "40"], env);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var audioLines = run.LogLines.Where(l => l.Contains(": audio", StringComparison.Ordinal)).ToList();
        Assert.Equal("twinlink: warning: audio: no output device could be opened; the game runs silent", Assert.Single(audioLines));
        Assert.Contains(run.LogLines, l => l.Contains("window closed after 40 frames", StringComparison.Ordinal));
    }

    // The window and the sound device together, as a player starts the game, with a click sound played.
    [DesktopFact(DesktopNeeds.Display | DesktopNeeds.Pulse)]
    public void TheGameOpensTheSoundDeviceBesideItsWindow()
    {
        string script = Path.Combine(scratch, "script.txt");
        File.WriteAllText(script, "15 click 106 351\n30 click 106 351\n");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["PULSE_SERVER"] = PulseServer.Address,
            ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data"),
        };

        var run = DesktopProcess.Run(["--script", script, "--frames", "60"], env);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.DoesNotContain(run.LogLines, l => l.Contains(": audio", StringComparison.Ordinal));
        Assert.DoesNotContain(run.LogLines, l => l.Contains("warning", StringComparison.Ordinal) || l.Contains("error", StringComparison.Ordinal));
    }
}
