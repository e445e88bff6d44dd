/*
 * Plays the game in a managed window and checks what reaches its log and its store. Each test
 * starts its own desktop and game, waits for log lines to know how far the game has come, acts
 * through xdotool, wmctrl or a signal, and then checks the exit code and the saved board. All runs
 * within a test share one data folder, which is how a second start finds the first one's save. The
 * store is opened directly only after the game has ended; while it runs, a copy is read instead.
 */
using System.Diagnostics;
using System.Globalization;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The game in a real window under openbox, handled the way a player handles a window: closed with
/// the title bar's request, Alt+F4 or a signal, minimised, clicked with instant clicks. Each way out
/// must save the game and leave a store the next start resumes.
/// </summary>
[Collection("Singletons")]
public sealed class WindowManagerTest : IDisposable
{
    /// <summary>
    /// Shared by the game's command line and the layout computed in the test, so both speak of the
    /// same board.
    /// </summary>
    private const int Seed = 4242;
    /// <summary>
    /// Window coordinates as "x y": pasted into a script line as they are, or split at the space by
    /// InstantClick.
    /// </summary>
    private const string NormalButton = "106 351";
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-wm-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder is fresh for each
    /// case but lasts across the game starts within it.
    /// </summary>
    private string DataDir => Path.Combine(scratch, "data");

    private Dictionary<string, string?> Environment(WindowManager wm) => new()
    {
        ["DISPLAY"] = wm.Display,
        ["TWINLINK_DATA_DIR"] = DataDir,
    };

    private static bool IsSave(string line) => line.Contains("info: game saved: ", StringComparison.Ordinal);

    [DesktopTheory(DesktopNeeds.WindowManager)]
    [InlineData("wmctrl -c", false)]
    [InlineData("Alt+F4", false)]
    [InlineData("wmctrl -c", true)]
    [InlineData("Alt+F4", true)]
    [InlineData("SIGTERM", false)]
    [InlineData("SIGINT", false)]
    [InlineData("SIGHUP", false)]
    public void Every_way_out_saves_the_game_exits_0_within_a_second_and_the_next_start_resumes_it(string way, bool fullscreen)
    {
        using var wm = WindowManager.Start();
        string[] args = ["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--mode", "time", "--difficulty", "normal"];
        DesktopRun run;
        using (var game = DesktopProcess.Start(fullscreen ? [.. args, "--fullscreen"] : args, Environment(wm), defaultSignals: true))
        {
            string window = wm.WindowOf(game);
            // There has to be a saved board before the game is asked to leave, otherwise the
            // resume below would have nothing to load.
            game.WaitForLine(IsSave);
            // Marks the end of the log so far. The check after the exit skips these lines, so the
            // first save cannot pass for the one made on the way out.
            int linesBefore = game.StderrSoFar.Count;
            var asked = Stopwatch.StartNew();
            switch (way)
            {
                case "wmctrl -c":
                    wm.Wmctrl("-i", "-c", window);
                    break;
                case "Alt+F4":
                    // The key goes to whichever window has the focus, so the game must be active
                    // before Alt+F4 is sent.
                    wm.Xdotool("windowactivate", "--sync", window);
                    wm.Xdotool("key", "alt+F4");
                    break;
                default:
                    // Drops the "SIG" prefix: "SIGTERM" becomes "kill -TERM" with the game's
                    // process id.
                    using (var kill = Process.Start("kill", ["-" + way[3..], game.Id.ToString(CultureInfo.InvariantCulture)]))
                        kill.WaitForExit();
                    break;
            }
            // The wait is longer than the one second allowed, so a slow exit is reported with its
            // measured time.
            run = game.Finish(timeoutSeconds: 10);
            asked.Stop();
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
            Assert.True(asked.Elapsed < TimeSpan.FromSeconds(1), $"the game took {asked.Elapsed.TotalSeconds:0.00} s to exit");
            // The quit path saved again on the way out.
            Assert.Contains(run.Stderr.Split('\n').Skip(linesBefore), IsSave);
        }
        var board = StoredBoard();
        // No pair was removed, so the save must still hold all 25 of the normal board.
        Assert.Equal(25, board.PairNum);

        // The next start: the normal board's button resumes the same board.
        var script = Path.Combine(scratch, "resume.txt");
        // Gives the line "10 click 106 351". The second start gets no seed or mode, so the board
        // can only come from the store.
        File.WriteAllText(script, $"10 click {NormalButton}\n");
        using (var again = DesktopProcess.Start(["--mute", "--script", script, "--frames", "40"], Environment(wm)))
        {
            var resumed = again.Finish();
            Assert.True(resumed.ExitCode == 0, resumed.Stderr);
            Assert.Contains(resumed.LogLines, l => l.EndsWith("StateMachineEnter_LoadSavedGame", StringComparison.Ordinal));
            Assert.DoesNotContain(resumed.LogLines, l => l.Contains("cannot be resumed", StringComparison.Ordinal));
        }
        // Compares cell by cell with the board read before the second start: resuming and quitting
        // must not change it.
        Assert.Equal(board.Matrix, StoredBoard().Matrix);
    }

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void Instant_clicks_press_the_button_and_remove_a_pair()
    {
        // Works out the board for the same seed and level without the game, giving a removable
        // pair and the window position of each cell's centre.
        var layout = BoardWindowTest.LayOut(DifficultLevel.Normal, Seed);
        var first = layout.Centres[layout.First.row, layout.First.col];
        var second = layout.Centres[layout.Second.row, layout.Second.col];
        using var wm = WindowManager.Start();
        using var game = DesktopProcess.Start(["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture)], Environment(wm));
        string window = wm.WindowOf(game);
        game.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));
        Thread.Sleep(300);

        // No hold between press and release: both reach the game in the same batch of events.
        InstantClick(wm, window, NormalButton);
        // Waits for the board to be dealt and saved before clicking tiles; the line also confirms
        // that 25 pairs is the starting count.
        game.WaitForLine(l => l.EndsWith("game saved: level 1, 25 pairs left, score 0", StringComparison.Ordinal));
        InstantClick(wm, window, $"{first.X:F0} {first.Y:F0}");
        Thread.Sleep(100);
        InstantClick(wm, window, $"{second.X:F0} {second.Y:F0}");
        game.WaitForLine(l => l.Contains("game saved: level 1, 24 pairs left", StringComparison.Ordinal));
        wm.Wmctrl("-i", "-c", window);

        var run = game.Finish(timeoutSeconds: 10);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var board = StoredBoard();
        Assert.Equal(24, board.PairNum);
        int cols = layout.Cols;
        // The matrix is stored row by row, so row 2, column 3 on a board 5 columns wide would be
        // index 2 * 5 + 3 = 13. A removed tile leaves 0.
        Assert.Equal(0, board.Matrix[layout.First.row * cols + layout.First.col]);
        Assert.Equal(0, board.Matrix[layout.Second.row * cols + layout.Second.col]);
    }

    [DesktopFact(DesktopNeeds.WindowManager)]
    public void Minimising_saves_the_game_at_once_and_restoring_resumes_it()
    {
        using var wm = WindowManager.Start();
        using var game = DesktopProcess.Start(["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--mode", "time"], Environment(wm));
        string window = wm.WindowOf(game);
        game.WaitForLine(IsSave);
        // Lines up to here are skipped in the next wait, so only a save caused by minimising
        // satisfies it.
        int seen = game.StderrSoFar.Count;

        wm.Xdotool("windowminimize", "--sync", window);
        game.WaitForLine(IsSave, timeoutSeconds: 5, skip: seen);
        // Still minimised: what the pause saved is on disk already (read from a copy, as the game
        // holds the store's lock).
        Assert.Contains("_NET_WM_STATE_HIDDEN", X11Tool.Run(wm.Display, "xprop", "-id", window, "_NET_WM_STATE"));
        var copy = CopyStore();
        using (var store = SqlitePrefsStore.Open(copy))
        {
            Assert.Equal(1, store.GetInt("HAS_SAVE0"));
            Assert.Equal(25, store.GetInt("PAIR_NUM0"));
        }

        // Counted again after the pause's save, so the last assertion needs yet another save, made
        // after the window was restored.
        seen = game.StderrSoFar.Count;
        wm.Xdotool("windowactivate", "--sync", window);
        // Resumed: the game runs on and quits by the window as before.
        Thread.Sleep(300);
        wm.Wmctrl("-i", "-c", window);
        var run = game.Finish(timeoutSeconds: 10);
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Contains(run.Stderr.Split('\n').Skip(seen), IsSave);
    }

    private static void InstantClick(WindowManager wm, string window, string at)
    {
        var xy = at.Split(' ');
        // Move and click go in a single xdotool call, with no process start between them.
        wm.Xdotool("mousemove", "--window", window, xy[0], xy[1], "click", "1");
    }

    private string CopyStore()
    {
        string folder = Path.Combine(scratch, "copy");
        Directory.CreateDirectory(folder);
        // SQLite in write-ahead mode can hold committed changes in the "-wal" file that are not
        // yet in the main one, so a copy of prefs.db alone could miss the newest save. A file that
        // does not exist is skipped.
        foreach (var suffix in new[] { "", "-wal" })
        {
            var source = Path.Combine(DataDir, "prefs.db" + suffix);
            if (File.Exists(source))
                File.Copy(source, Path.Combine(folder, "prefs.db" + suffix), overwrite: true);
        }
        return Path.Combine(folder, "prefs.db");
    }

    /// <summary>
    /// Call it only once the game has exited, as a running game holds the store's lock. It points
    /// the static Settings at this store, which is why the class sits in the "Singletons"
    /// collection, and reads the record before the store is closed.
    /// </summary>
    private SavedGameRecord StoredBoard()
    {
        using var host = new HeadlessHost();
        using var store = SqlitePrefsStore.Open(Path.Combine(DataDir, "prefs.db"));
        Settings.Store = store;
        Assert.Equal(1, Settings.HasSave);
        return Settings.ReadSavedGame();
    }
}
