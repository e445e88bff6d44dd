using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Screens.Frames;
using Twinlink.Tests.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The real game killed (SIGKILL) in the middle of bursts of setting writes: the home screen's music and
/// sound switches pressed in turn, then, in a new game, the theme popup's rows (a write each). The store
/// stays whole, the switches and the theme hold values the game gives them, every setting written before
/// the game started is still there, and a game the slot offers resumes whole and playable.
/// </summary>
[Collection("Singletons")]
public sealed class KillDuringSettingsBurstTest(ITestOutputHelper output) : IDisposable
{
    private static readonly int Trials = Reliability.SoakTest.Levels(KillDuringPlayTest.KillsVariable, 12);
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-burst-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    // Written before each start; the game writes none of them, so all must come through untouched.
    private static readonly (string Key, int Value)[] Before =
    [
        ("bestscore", 4321), ("kill-burst-marker", 77), (Settings.CURRENT_THEME + "1", 0),
    ];

    [DesktopFact(DesktopNeeds.Display)]
    public void A_kill_during_setting_and_theme_writes_keeps_the_store_whole_the_earlier_settings_and_a_resumable_game()
    {
        var (script, themeIds) = BurstScript();
        string scriptPath = Path.Combine(scratch, "burst.txt");
        File.WriteAllText(scriptPath, script);
        var random = new Random(20261224);
        // From the start: the switches are pressed about 1 to 6 s in, the themes from about 10 s on.
        var delays = Enumerable.Range(0, Trials).Select(_ => random.Next(300, 16000)).ToArray();
        var results = new (string Integrity, string? Theme, int Music, int Sound, string Problem, string? Offered)[Trials];

        Parallel.For(0, Trials, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
        {
            string data = Path.Combine(scratch, "data" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(data);
            using (var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db")))
            {
                foreach (var (key, value) in Before)
                    store.SetInt(key, value);
                store.SetInt(Settings.MUSIC, 0);
                store.SetInt(Settings.SOUND, 0);
                store.Flush();
            }
            var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = data };
            using (var game = DesktopProcess.Start(["--mute", "--seed", "5", "--script", scriptPath], env))
            {
                game.WaitForLine(l => l.Contains(" started; data in ", StringComparison.Ordinal));
                Thread.Sleep(delays[i]);
                game.Kill();
            }
            var path = Path.Combine(data, "prefs.db");
            var integrity = IntegrityCheck(path);
            string? theme;
            int music, sound, hasSave;
            string problems;
            using (var after = SqlitePrefsStore.Open(path))
            {
                problems = string.Join(", ", Before.Where(b => after.GetInt(b.Key, -1) != b.Value)
                    .Select(b => $"{b.Key}={after.GetInt(b.Key, -1)} (was {b.Value})"));
                // The normal board's slot, where this game keeps its theme.
                var themeKey = Settings.CURRENT_THEME + "0";
                theme = after.HasKey(themeKey) ? after.GetString(themeKey) : null;
                (music, sound, hasSave) = (after.GetInt(Settings.MUSIC, -1), after.GetInt(Settings.SOUND, -1), after.GetInt(Settings.HAS_SAVE + "0"));
            }
            results[i] = (integrity, theme, music, sound, problems, hasSave == 1 ? data : null);
        });

        var themesSeen = new HashSet<string?>();
        var switchesSeen = new HashSet<(int, int)>();
        var resumedGames = 0;
        for (var i = 0; i < Trials; i++)
        {
            var (integrity, theme, music, sound, problem, offered) = results[i];
            Assert.True(integrity == "ok", $"trial {i}: integrity_check said {integrity}");
            Assert.True(problem.Length == 0, $"trial {i}: settings written before the start changed: {problem}");
            Assert.True(theme is null || themeIds.Contains(theme), $"trial {i}: theme '{theme}' is none the game offers");
            Assert.True(music is 0 or 1 && sound is 0 or 1, $"trial {i}: music {music}, sound {sound}");
            // The game's next start resumes what the slot offers (one host at a time, so after the kills). No
            // pair is played: the game resumed is the new game's first board, whole.
            if (offered is not null)
            {
                var resumed = KillDuringPlayTest.Resume(offered);
                Assert.True(resumed is { Level: 1, PairNum: 25, Score: 0 }, $"trial {i}: resumed {resumed}");
                resumedGames++;
            }
            themesSeen.Add(theme);
            switchesSeen.Add((music, sound));
        }
        output.WriteLine($"{Trials} kills during setting and theme bursts; music and sound found after them: " +
            string.Join(", ", switchesSeen.Select(s => $"{s.Item1}/{s.Item2}")) + "; themes: " +
            string.Join(", ", themesSeen.Select(t => t ?? "(none)")) + $"; {resumedGames} games resumed");
        // The kills landed while the switches and the theme were changing, not only before the first write.
        Assert.True(switchesSeen.Count >= 2, "every kill found the same switches: their burst did not run");
        Assert.True(themesSeen.Count >= 2, "every kill found the same theme: the bursts did not run");
    }

    // The settings dialog's switches pressed in turn every 6 frames, the dialog closed, a new game on the
    // normal board, then the theme popup's rows pressed in turn every 6 frames, for about a minute. The
    // points are taken from the same screens run headless.
    private static (string Script, HashSet<string> ThemeIds) BurstScript()
    {
        var script = new StringBuilder();
        void Click(int frame, Vector2 at) => script.Append(CultureInfo.InvariantCulture, $"{frame} click {at.X:F0} {at.Y:F0}\n");

        Vector2 music, sound, close;
        using (var host = new HeadlessHost(AssetFiles.Root))
        {
            GameScreens.RegisterAll();
            ScreenLoader.Load(GameScreens.Home);
            host.StepFrames(3);
            host.Tap(UiPoints.Centre(GameObject.Find("SettingButton")!));
            host.StepSeconds(1);
            var dialog = GameObject.Find("SettingDialog")!;
            GameObject Part(string name) =>
                dialog.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).GameObject;
            (music, sound, close) = (UiPoints.Centre(Part("MusicSwitch")), UiPoints.Centre(Part("SoundSwitch")), UiPoints.Centre(Part("CloseButton")));
            Click(20, UiPoints.Centre(GameObject.Find("SettingButton")!));
        }
        for (int frame = 70, n = 0; frame < 360; frame += 6, n++)
            Click(frame, n % 2 == 0 ? music : sound);
        Click(380, close);
        var (board, size) = HomeScreen.BoardButtonArea(GameMode.Time, DifficultLevel.Normal);
        Click(440, board + size / 2);

        using var rig = new BoardRig(5);
        var (position, themeSize) = ControlsStrip.ThemeButtonArea;
        var button = position + themeSize / 2;
        rig.Host.Tap(button);
        rig.Host.StepSeconds(1);
        var rows = HUD1.Instance!.changeThemePopup!.GameObject.GetComponentsInChildren<ThemeItem>()
            .Where(r => r.GameObject.ActiveInHierarchy).Select(r => UiPoints.Centre(r.GameObject)).ToList();
        Assert.True(rows.Count >= 2, $"{rows.Count} theme rows");
        var ids = ThemeResource.Instance.Themes.Select(t => t.id).ToHashSet();
        Click(520, button);
        for (int frame = 580, n = 0; frame < 4000; frame += 6, n++)
            Click(frame, rows[n % rows.Count]);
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
