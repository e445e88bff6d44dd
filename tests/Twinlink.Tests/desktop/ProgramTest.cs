/*
 * Runs the desktop executable as a child process with no display and checks what a user or a
 * script would see: exit code, standard output, standard error and files left behind. Each test
 * passes its arguments to DesktopProcess.Run with the environment from NoDisplay, which also
 * points the data folder into a scratch directory. The expected exit codes are 0 for an answered
 * question, 2 for a refused command line and 1 when the line is good but no window can be opened.
 */
namespace Twinlink.Tests.Desktop;

/// <summary>The command line of the desktop executable: answers, refusals and the no-display exit.</summary>
public sealed class ProgramTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-flags-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    // Nothing here may need a display, so every run goes without one.
    private Dictionary<string, string?> NoDisplay(string? dataDir = null) => new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
        ["TWINLINK_DATA_DIR"] = dataDir ?? Path.Combine(scratch, "data"),
    };

    [Theory]
    [InlineData("--help", "Usage: twinlink")]
    [InlineData("--version", "twinlink 0.1.0")]
    public void HelpAndVersionAnswerWithoutAWindow(string flag, string expected)
    {
        var run = DesktopProcess.Run([flag], NoDisplay());

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(expected, run.Stdout);
        // NoDisplay names this folder as the data folder, so its absence shows that the answer
        // came before any storage was set up.
        Assert.False(Directory.Exists(Path.Combine(scratch, "data")));
    }

    /// <summary>
    /// The first string of a row is the expected message and the rest become the command line. A
    /// well-formed value can be refused too: 20x20 gets the same message as 540.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--seed needs an integer", "--seed", "twelve")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "540")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "20x20")]
    [InlineData("--frames needs a count", "--frames", "0")]
    [InlineData("--screenshot needs PATH@FRAME", "--screenshot", "shot.png")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--assets needs a folder", "--assets=")]
    [InlineData("no screen named 'Nowhere'", "--screen", "Nowhere")]
    [InlineData("no screen named 'TimeModeScene'", "--screen", "TimeModeScene")]
    [InlineData("no screen named 'SurvivalModeScene'", "--screen", "SurvivalModeScene")]
    [InlineData("--mode needs 'time', 'leisure', 'challenge' or 'survival', not 'online'", "--mode", "online")]
    [InlineData("--script cannot read", "--script", "/nonexistent/script.txt")]
    public void ABadLineGivesTheUsageOnStandardErrorAndExitCode2(string message, params string[] args)
    {
        var run = DesktopProcess.Run(args, NoDisplay());

        // With no display either, exit code 2 rather than 1 shows that the line is judged before a
        // display is looked for.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        Assert.Contains("Usage: twinlink", run.Stderr);
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void TheUsageOffersEveryOptionInOrderAndHidesTheTestOnlyOnes()
    {
        var run = DesktopProcess.Run(["--help"], NoDisplay());

        string[] offered = ["--help", "--version", "--seed N", "--data-dir DIR", "--window WxH", "--fullscreen", "--mute",
            "--mode M", "--difficulty D", "--autoplay", "--autoplay-plan", "--script FILE", "--screenshot PATH@N", "--screenshot-window", "--frames N"];
        var optionLines = run.Stdout.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).ToList();
        // The slice takes the 21 characters after the indent, enough for the longest option at 19.
        // Comparing sequences makes a missing, extra or reordered option fail.
        Assert.Equal(offered, optionLines.Select(l => l[2..23].TrimEnd()));
        // Every help text starts in the same column.
        Assert.All(optionLines, l => Assert.True(l[22] == ' ' && l[23] != ' ', l));
        Assert.DoesNotContain("--assets", run.Stdout);
        Assert.DoesNotContain("--audio-check", run.Stdout);
        // The trailing space matters: without it the offered --screenshot would match.
        Assert.DoesNotContain("--screen ", run.Stdout);
    }

    [Fact]
    public void AScriptWithABadLineIsRefusedNamingTheLine()
    {
        string script = Path.Combine(scratch, "script.txt");
        // The first line is valid, so the refusal must come from the second, counted from 1.
        File.WriteAllText(script, "10 click 100 200\n20 jump\n");

        var run = DesktopProcess.Run(["--script", script], NoDisplay());

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2: cannot read '20 jump'", run.Stderr);
    }

    [Fact]
    public void A_binary_script_and_control_characters_in_options_reach_the_terminal_escaped()
    {
        // The file name carries an escape sequence as well as the contents, because the error
        // message quotes both.
        string script = Path.Combine(scratch, "binary\u001b]0;title\u0007.txt");
        File.WriteAllBytes(script, [(byte)'1', (byte)'0', (byte)' ', 0x1b, (byte)'[', (byte)'2', (byte)'J', 0x07, 0x00, 0x9b, (byte)'\r', (byte)'\n']);

        var scriptRun = DesktopProcess.Run(["--script", script], NoDisplay());
        // The text after the newline is shaped like one of the program's own error lines; printed
        // raw, it would stand as a line of its own.
        var optionRun = DesktopProcess.Run(["--seed", "1\ntwinlink: error: forged\u001b[2J"], NoDisplay());

        Assert.Equal(2, scriptRun.ExitCode);
        // The expected text stops before the 0x9b byte, so how that byte is shown is left open;
        // the loop below only demands that no raw control character comes out.
        Assert.Contains("line 1: cannot read '10 \\x1b[2J\\x07\\x00", scriptRun.Stderr);
        Assert.Contains("binary\\x1b]0;title\\x07.txt", scriptRun.Stderr);
        Assert.Equal(2, optionRun.ExitCode);
        Assert.Contains("--seed needs an integer, not '1\\ntwinlink: error: forged\\x1b[2J'", optionRun.Stderr);
        foreach (var run in new[] { scriptRun, optionRun })
        {
            Assert.DoesNotContain(run.Stderr, c => char.IsControl(c) && c != '\n');
            // This compares whole lines, so the escaped text inside the longer, genuine message
            // does not match.
            Assert.DoesNotContain("twinlink: error: forged", run.Stderr.Split('\n'));
        }
    }

    // DISPLAY unset, or set to a server that is not there: one line, exit 1, no data folder, no log.
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void WithoutADisplayItSaysSoInOneLineAndWritesNothing(string? display)
    {
        string home = Path.Combine(scratch, "home");
        Directory.CreateDirectory(home);
        var env = NoDisplay();
        env["DISPLAY"] = display;
        env["HOME"] = home;
        env["XDG_DATA_HOME"] = null;
        // NoDisplay fills in a data folder; clearing it, and XDG_DATA_HOME above, leaves HOME as
        // the place where a stray write would show.
        env["TWINLINK_DATA_DIR"] = null;

        // The option is valid, so the run gets past the command line and fails only for want of a
        // display.
        var run = DesktopProcess.Run(["--seed", "7"], env);

        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so Single counts only
        // lines with text.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("twinlink: a display is needed to open the game window (set DISPLAY to a running X server)", Assert.Single(lines));
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }
}
