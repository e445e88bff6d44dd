using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Tests.Game;
using Twinlink.Tests.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The real game, playing a scripted board, killed without warning (SIGKILL) at random moments: the
/// store must stay whole and hold a board the next start resumes, at most one move behind the last
/// move the game had finished.
/// </summary>
[Collection("Singletons")]
public sealed partial class KillDuringPlayTest(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 4242;
    /// <summary>Kills of a run; a full run sets more.</summary>
    public const string KillsVariable = "TWINLINK_KILLS";
    private static readonly int Trials = Reliability.SoakTest.Levels(KillsVariable, 50);
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-kill-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    internal sealed record Saved(int Level, int PairNum, int Score);

    private sealed record Trial(int Number, string DataDir, Saved? LastLogged, string Integrity, string Stderr);

    [GeneratedRegex(@"game saved: level (\d+), (\d+) pairs left, score (\d+)$")]
    private static partial Regex SaveLine();

    [DesktopFact(DesktopNeeds.Display)]
    public void A_kill_at_any_moment_keeps_a_whole_store_and_a_resumable_board_at_most_one_move_behind()
    {
        string script = Path.Combine(scratch, "play.txt");
        File.WriteAllText(script, PlayScript(BoardWindowTest.LayOut(DifficultLevel.Normal, Seed)));
        var random = new Random(20261223);
        var delays = Enumerable.Range(0, Trials).Select(_ => random.Next(0, 6000)).ToArray();

        var trials = new Trial[Trials];
        Parallel.For(0, Trials, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
        {
            string data = Path.Combine(scratch, "data" + i.ToString(CultureInfo.InvariantCulture));
            var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = data };
            using var game = DesktopProcess.Start(["--mute", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--mode", "time",
                "--difficulty", "normal", "--script", script], env);
            // From the first board's save on, the slot must always hold a game.
            game.WaitForLine(l => SaveLine().IsMatch(l));
            Thread.Sleep(delays[i]);
            var run = game.Kill();
            var last = run.LogLines.Select(l => SaveLine().Match(l)).Where(m => m.Success).Select(m =>
                new Saved(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).LastOrDefault();
            trials[i] = new Trial(i, data, last, IntegrityCheck(Path.Combine(data, "prefs.db")), run.Stderr);
        });

        var movesSeen = new HashSet<int>();
        foreach (var trial in trials)
        {
            Assert.True(trial.Integrity == "ok", $"trial {trial.Number}: integrity_check said {trial.Integrity}");
            Assert.True(trial.LastLogged is not null, $"trial {trial.Number}: no save before the kill\n{trial.Stderr}");
            var resumed = Resume(trial.DataDir);
            var logged = trial.LastLogged!;
            bool same = resumed == logged;
            bool oneMoveOn = resumed.Level == logged.Level && resumed.PairNum == logged.PairNum - 1;
            bool nextBoard = logged.PairNum == 0 && resumed.Level == logged.Level + 1;
            Assert.True(same || oneMoveOn || nextBoard, $"trial {trial.Number}: resumed {resumed}, last save logged {logged}");
            movesSeen.Add(logged.PairNum);
        }
        output.WriteLine($"{Trials} kills, after these numbers of pairs left: {string.Join(' ', trials.Select(t => t.LastLogged!.PairNum).Order())}");
        // The kills landed all over the game, not only at its start.
        Assert.True(movesSeen.Count >= 5, $"kills landed after only {movesSeen.Count} different moves");
    }

    // The pairs of the seeded first board in an order that clears it (level 1 moves no tile), two
    // clicks a pair, a move every 30 frames (a click during the 0.25 s removal is not taken).
    private static string PlayScript(BoardWindowTest.Layout layout)
    {
        using var rig = new BoardRig(Seed);
        var matrix = (int[,])rig.Matrix.Clone();
        var script = new StringBuilder();
        int frame = 20;
        while (CoreGame.GetAvailablePair(matrix) is { Count: > 0 } pair)
        {
            foreach (var (id, delay) in new[] { (pair.Keys.First(), 0), (pair.Values.First(), 8) })
            {
                var cell = BaseUtil.GetCellById(id, layout.Rows, layout.Cols);
                var at = layout.Centres[cell.row, cell.col];
                script.Append(CultureInfo.InvariantCulture, $"{frame + delay} click {at.X:F0} {at.Y:F0}\n");
                matrix[cell.row, cell.col] = Consts.NotBarrier;
            }
            frame += 30;
        }
        return script.ToString();
    }

    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string ?? "(nothing)";
    }

    // The next start's resume, on the real game manager over the killed game's store.
    internal static Saved Resume(string dataDir)
    {
        using var rig = new GameRig(1);
        using var store = SqlitePrefsStore.Open(Path.Combine(dataDir, "prefs.db"));
        Settings.Store = store;
        try
        {
            Assert.Equal(1, Settings.HasSave);
            var manager = rig.Start(GameMode.Time, DifficultLevel.Normal, saved: true);
            Assert.DoesNotContain(rig.LogLines, l => l.Text.Contains("cannot be resumed", StringComparison.Ordinal));
            Assert.Equal(GameState.EnterLevel, manager.State);
            Assert.NotEmpty(CoreGame.GetAvailablePair(manager.matrix!));
            return new Saved(manager.level, manager.pairNum, manager.score);
        }
        finally
        {
            Settings.Store = new MemoryPrefsStore();
        }
    }
}
