/*
 * Runs the real game as a child process for 90 frames and judges it by what it leaves behind: its
 * exit code, its standard error lines, and the log file and store in its data folder. The
 * constructor writes an empty script and builds the arguments the tests share, and Env supplies
 * the display, data folder and log level. Tests that read standard error go through
 * DesktopProcess.Run; the one that makes standard error itself fail uses RunWithStandardErrorOn.
 * xUnit builds a new instance for each test case, so each starts with its own scratch folder,
 * which Dispose deletes.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Twinlink.Foundation;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The log of the real game: a full disk under it never ends the game, the files and folders it makes
/// are the player's own, a link planted at its name is not followed, outside text cannot forge a line,
/// and debug lines show only when asked for.
/// </summary>
public sealed class LogFileTest : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-log-").FullName;
    /// <summary>
    /// Set in the constructor because the last argument is a path inside this instance's scratch
    /// folder.
    /// </summary>
    private readonly string[] Play;

    public LogFileTest()
    {
        // An empty script: without one, a game whose window another test's window has the focus of is
        // suspended (as a player's would be) and loads nothing in its 90 frames.
        var script = Path.Combine(scratch, "no-input.txt");
        File.WriteAllText(script, "");
        Play = ["--mute", "--mode", "time", "--frames", "90", "--script", script];
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// A null logLevel stays in the dictionary as a null value, which RunWithStandardErrorOn turns
    /// into removing the variable, so a TWINLINK_LOG set for the test run does not reach the game
    /// there.
    /// </summary>
    private static Dictionary<string, string?> Env(string dataDir, string? logLevel = null) => new()
    {
        ["DISPLAY"] = XServer.SharedDisplay,
        ["TWINLINK_DATA_DIR"] = dataDir,
        ["TWINLINK_LOG"] = logLevel,
    };

    [DesktopFact(DesktopNeeds.Display)]
    public void Standard_error_on_a_full_disk_loses_only_its_lines_and_the_game_plays_and_saves()
    {
        var data = Path.Combine(scratch, "data");
        // Writes to /dev/full fail with "no space left on device", so no log line can be read back
        // from standard error; the log file and the store have to show that the game ran.
        var (exitCode, _) = RunWithStandardErrorOn("/dev/full", Play, Env(data));

        Assert.Equal(0, exitCode);
        var log = File.ReadAllText(DataPaths.LogFile(data));
        Assert.True(log.Contains("info: game saved: level 1, 25 pairs left, score 0", StringComparison.Ordinal), log);
        using var store = SqlitePrefsStore.Open(DataPaths.StoreFile(data));
        Assert.Equal(1, store.GetInt("LEVEL0"));
        // The first board has 5 x 10 = 50 tiles, hence 25 pairs, and the empty script removes
        // none.
        Assert.Equal(25, store.GetInt("PAIR_NUM0"));
    }

    [DesktopFact(DesktopNeeds.Display | DesktopNeeds.SmallDisk)]
    public void A_log_file_on_a_full_disk_loses_only_its_lines_and_says_how_many_at_the_end()
    {
        using var disk = SmallDisk.MountFull();
        // The data folder lies on the full disk, so the log file and the store both fail while
        // standard error still works and carries the evidence.
        var data = Path.Combine(disk.Folder, "data");

        var run = DesktopProcess.Run(Play, Env(data));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains(run.LogLines, l => l.StartsWith("twinlink: info: game saved: level 1, 25 pairs left", StringComparison.Ordinal));
        // Nothing fits on the disk, the store neither: the game says so and plays on in memory.
        Assert.Contains(run.LogLines, l => l.StartsWith("twinlink: error: Cannot use saved data", StringComparison.Ordinal));
        var lost = Assert.Single(run.LogLines, l => l.Contains("log lines were lost", StringComparison.Ordinal));
        Assert.Matches(@"^twinlink: warning: \d+ log lines were lost: the log could not be written to the log file$", lost);
        // "twinlink: warning: " is 19 characters, so the prefix plus lost[19..] is the lost line
        // again; the check is that it comes last, after which no further line could go uncounted.
        Assert.Equal("twinlink: warning: " + lost[19..], run.LogLines[^1]);
    }

    [DesktopFact(DesktopNeeds.Display)]
    [SupportedOSPlatform("linux")]
    public void The_folders_the_game_creates_are_0700_and_its_files_0600()
    {
        // Neither folder exists yet, so the game has to create the parent as well as the data
        // folder, and both modes are its own doing.
        var parent = Path.Combine(scratch, "share");
        var data = Path.Combine(parent, "twinlink");

        var run = DesktopProcess.Run(Play, Env(data));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The modes are compared for equality, so a single extra group or other bit fails the
        // test.
        Assert.Equal(folder, File.GetUnixFileMode(parent));
        Assert.Equal(folder, File.GetUnixFileMode(data));
        Assert.Equal(file, File.GetUnixFileMode(DataPaths.LogFile(data)));
        Assert.Equal(file, File.GetUnixFileMode(DataPaths.StoreFile(data)));
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void A_link_planted_at_the_logs_name_is_not_followed_and_the_game_plays_on()
    {
        var data = Path.Combine(scratch, "shared");
        Directory.CreateDirectory(data);
        var victim = Path.Combine(scratch, "victim.txt");
        File.WriteAllText(victim, "precious\n");
        // The link has to be in place before the game starts, which is why the test creates the
        // data folder itself.
        File.CreateSymbolicLink(DataPaths.LogFile(data), victim);

        var run = DesktopProcess.Run(Play, Env(data));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Equal("precious\n", File.ReadAllText(victim));
        var refused = Assert.Single(run.LogLines, l => l.Contains("symbolic link", StringComparison.Ordinal));
        Assert.StartsWith("twinlink: error: cannot write the log in", refused);
        Assert.Contains(run.LogLines, l => l.StartsWith("twinlink: info: game saved: level 1", StringComparison.Ordinal));
        Assert.True(File.Exists(DataPaths.StoreFile(data)));
    }

    [DesktopFact(DesktopNeeds.Display)]
    public void A_newline_in_the_data_folders_name_cannot_forge_a_log_line()
    {
        // After the newline the name reads like a complete log line, and it ends in a terminal
        // escape sequence that clears the screen.
        var data = Path.Combine(scratch, "a\n2026-01-01 00:00:00.000 error: forged\u001b[2J");

        // The variable names a different folder, so the start line checked below also shows that
        // --data-dir wins over it.
        var run = DesktopProcess.Run([.. Play, "--data-dir", data], Env(Path.Combine(scratch, "unused")));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var started = Assert.Single(run.LogLines, l => l.Contains(" started; data in ", StringComparison.Ordinal));
        // The doubled backslashes expect visible text: the newline logged as the two characters \n
        // and the escape character as \x1b. Only the logged text changes; the folder on disk keeps
        // the raw name.
        Assert.EndsWith("data in " + Path.Combine(scratch, "a\\n2026-01-01 00:00:00.000 error: forged\\x1b[2J"), started);
        Assert.DoesNotContain('\u001b', run.Stderr);
        var fileLines = File.ReadAllLines(DataPaths.LogFile(data));
        Assert.DoesNotContain(fileLines, l => l.StartsWith("2026-01-01", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Stderr.Split('\n'), l => l.StartsWith("2026-01-01", StringComparison.Ordinal));
    }

    [DesktopTheory(DesktopNeeds.Display)]
    [InlineData(null, 0)]
    [InlineData("debug", 50)]
    public void Debug_lines_show_only_when_asked_for(string? level, int tileLines)
    {
        var data = Path.Combine(scratch, "data");

        var run = DesktopProcess.Run(Play, Env(data, level));

        // "twinlink: debug: " is 17 characters; a tile line is one whose whole remainder parses as
        // a number.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        // The first board's tiles, one kind a line, 5 x 10 of them.
        Assert.Equal(tileLines, run.LogLines.Count(l => l.StartsWith("twinlink: debug: ", StringComparison.Ordinal) && int.TryParse(l[17..], out _)));
        // Lines in the file carry other text before the level, so the level is searched for and
        // its 8 characters skipped.
        Assert.Equal(tileLines, File.ReadAllLines(DataPaths.LogFile(data)).Count(l =>
            l.IndexOf(" debug: ", StringComparison.Ordinal) is int at and >= 0 && int.TryParse(l[(at + 8)..], out _)));
        // The one other debug line is the start's steps.
        Assert.Equal(tileLines > 0 ? 1 : 0, run.LogLines.Count(l => l.StartsWith("twinlink: debug: start steps", StringComparison.Ordinal)));
        // Tile numbers must not turn up at info level either; "twinlink: info: " is 16 characters.
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("twinlink: info: ", StringComparison.Ordinal) && int.TryParse(l[16..], out _));
        Assert.Contains(run.LogLines, l => l.StartsWith("twinlink: info: game saved: level 1", StringComparison.Ordinal));
    }

    /// <summary>Runs the game with its standard error sent to <paramref name="target"/> (such as /dev/full).</summary>
    private static (int ExitCode, string Stdout) RunWithStandardErrorOn(string target, string[] args, Dictionary<string, string?> environment)
    {
        // ProcessStartInfo can redirect standard error only to a pipe, so a shell opens the
        // target.
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, UseShellExecute = false };
        // The "sh" after the command becomes $0 and the rest "$@". With exec the game replaces the
        // shell, so the exit code is the game's, and passing the target as a variable spares
        // quoting it.
        foreach (var arg in (string[])["-c", "exec \"$@\" 2>\"$TARGET\"", "sh", DesktopProcess.Dotnet, DesktopProcess.Executable, .. args])
            start.ArgumentList.Add(arg);
        start.Environment["TARGET"] = target;
        foreach (var (key, value) in environment)
        {
            if (value == null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }
        // Taken outside the try, so the finally releases only a slot that was really obtained.
        DesktopProcess.Running.Wait();
        try
        {
            using var process = Process.Start(start)!;
            // Reading starts before the wait; otherwise a game that filled the pipe would block
            // and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(90_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not exit within 90 s");
            }
            return (process.ExitCode, stdout.Result);
        }
        finally
        {
            DesktopProcess.Running.Release();
        }
    }
}
