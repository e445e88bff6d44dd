using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;
using Twinlink.Foundation;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Screens.Frames;
using Twinlink.Tests.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The real game killed (SIGKILL) in the middle of a burst of theme writes (the theme popup's rows
/// pressed in turn, a write each): the store stays whole, the theme is one the game offers, and every
/// setting written before the game started is still there.
/// </summary>
[Collection("Singletons")]
public sealed class KillDuringSettingsBurstTest(ITestOutputHelper output) : IDisposable
{
    private static readonly int Trials = Reliability.SoakTest.Levels(KillDuringPlayTest.KillsVariable, 12);
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-burst-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    // Written before each start; none of them is the theme's, so all must come through untouched.
    private static readonly (string Key, int Value)[] Before =
    [
        (Settings.MUSIC, 0), (Settings.SOUND, 0), ("bestscore", 4321), ("kill-burst-marker", 77),
    ];

    [DesktopFact(DesktopNeeds.Display)]
    public void A_kill_during_theme_writes_keeps_the_store_whole_and_the_earlier_settings()
    {
        var (script, themeIds) = BurstScript();
        string scriptPath = Path.Combine(scratch, "burst.txt");
        File.WriteAllText(scriptPath, script);
        var random = new Random(20261224);
        var delays = Enumerable.Range(0, Trials).Select(_ => random.Next(300, 5000)).ToArray();
        var results = new (string Integrity, string? Theme, string Problem)[Trials];

        Parallel.For(0, Trials, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
        {
            string data = Path.Combine(scratch, "data" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(data);
            using (var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db")))
            {
                foreach (var (key, value) in Before)
                    store.SetInt(key, value);
                store.Flush();
            }
            var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = data };
            using var game = DesktopProcess.Start(["--mute", "--seed", "5", "--mode", "time", "--script", scriptPath], env);
            game.WaitForLine(l => l.Contains("game saved: level", StringComparison.Ordinal));
            Thread.Sleep(delays[i]);
            game.Kill();
            var path = Path.Combine(data, "prefs.db");
            var integrity = IntegrityCheck(path);
            using var after = SqlitePrefsStore.Open(path);
            var problems = Before.Where(b => after.GetInt(b.Key, -1) != b.Value)
                .Select(b => $"{b.Key}={after.GetInt(b.Key, -1)} (was {b.Value})");
            // The normal board's slot, where this game keeps its theme.
            var themeKey = Settings.CURRENT_THEME + "0";
            string? theme = after.HasKey(themeKey) ? after.GetString(themeKey) : null;
            results[i] = (integrity, theme, string.Join(", ", problems));
        });

        var themesSeen = new HashSet<string?>();
        for (var i = 0; i < Trials; i++)
        {
            var (integrity, theme, problem) = results[i];
            Assert.True(integrity == "ok", $"trial {i}: integrity_check said {integrity}");
            Assert.True(problem.Length == 0, $"trial {i}: settings written before the start changed: {problem}");
            Assert.True(theme is null || themeIds.Contains(theme), $"trial {i}: theme '{theme}' is none the game offers");
            themesSeen.Add(theme);
        }
        output.WriteLine($"{Trials} kills during theme bursts; themes found after them: {string.Join(", ", themesSeen.Select(t => t ?? "(none)"))}");
        // The kills landed while the theme was changing, not only before the first write.
        Assert.True(themesSeen.Count >= 2, "every kill found the same theme: the bursts did not run");
    }

    // The theme button, then the popup's rows pressed in turn every 6 frames, for about a minute.
    private static (string Script, HashSet<string> ThemeIds) BurstScript()
    {
        using var rig = new BoardRig(5);
        var (position, size) = ControlsStrip.ThemeButtonArea;
        var button = position + size / 2;
        rig.Host.Tap(button);
        rig.Host.StepSeconds(1);
        var rows = HUD1.Instance!.changeThemePopup!.GameObject.GetComponentsInChildren<ThemeItem>()
            .Where(r => r.GameObject.ActiveInHierarchy).Select(r => UiPoints.Centre(r.GameObject)).ToList();
        Assert.True(rows.Count >= 2, $"{rows.Count} theme rows");
        var ids = ThemeResource.Instance.Themes.Select(t => t.id).ToHashSet();
        var script = new StringBuilder();
        script.Append(CultureInfo.InvariantCulture, $"20 click {button.X:F0} {button.Y:F0}\n");
        for (int frame = 80, n = 0; frame < 3600; frame += 6, n++)
        {
            Vector2 at = rows[n % rows.Count];
            script.Append(CultureInfo.InvariantCulture, $"{frame} click {at.X:F0} {at.Y:F0}\n");
        }
        return (script.ToString(), ids);
    }

    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return command.ExecuteScalar() as string ?? "(nothing)";
    }
}
