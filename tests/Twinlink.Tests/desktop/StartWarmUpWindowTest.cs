using Twinlink.Foundation;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The home screen is built once on a host of its own while the window opens; the game's own build
/// after it must show the same screen, pixel for pixel, as without that warm-up, with the player's
/// store read (not the warm-up's empty one in memory), and leave the store as it was.
/// </summary>
public sealed class StartWarmUpWindowTest : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-warm-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    // What the home screen reads from the store: the best score shown under the title; music and sound off.
    private static readonly (string Key, int Value)[] Stored =
    [
        (Settings.BEST_SCORE, 4321), (Settings.MUSIC, 0), (Settings.SOUND, 0),
    ];

    [DesktopFact(DesktopNeeds.Display)]
    public void The_home_screen_after_the_warm_up_is_the_one_drawn_without_it_from_the_players_store()
    {
        var warm = Run("warm");
        var cold = Run("cold", "--no-warm-up");

        Assert.Contains("warm-up done (its thread)", warm.Steps, StringComparison.Ordinal);
        Assert.DoesNotContain("warm-up begun", cold.Steps, StringComparison.Ordinal);
        Assert.DoesNotContain(warm.Log, l => l.Contains("warm-up stopped", StringComparison.Ordinal));
        foreach (int frame in new[] { 1, 30 })
        {
            int differing = PngImage.Read(warm.Shots[frame]).DifferingPixels(PngImage.Read(cold.Shots[frame]));
            Assert.True(differing == 0, $"frame {frame}: {differing} pixels differ");
        }
        // The stored best score is what both drew: yellow digits under the title, as the store holds them.
        Assert.True(CountYellow(PngImage.Read(warm.Shots[1])) > 400, "the best-score label");
        foreach (var data in new[] { warm.Data, cold.Data })
        {
            using var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db"));
            Assert.All(Stored, s => Assert.Equal(s.Value, store.GetInt(s.Key, -1)));
        }
    }

    private static int CountYellow(PngImage image)
    {
        int count = 0;
        for (int y = 176; y < 220; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 215 && g is > 174 and < 254 && b < 142)
                    count++;
            }
        }
        return count;
    }

    private (string Steps, IReadOnlyList<string> Log, Dictionary<int, string> Shots, string Data) Run(string name, params string[] extra)
    {
        string data = Path.Combine(scratch, name);
        Directory.CreateDirectory(data);
        using (var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db")))
        {
            foreach (var (key, value) in Stored)
                store.SetInt(key, value);
            store.Flush();
        }
        var shots = new Dictionary<int, string>
        {
            [1] = Path.Combine(scratch, name + "-1.png"),
            [30] = Path.Combine(scratch, name + "-30.png"),
        };
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = XServer.SharedDisplay,
            ["TWINLINK_DATA_DIR"] = data,
            ["TWINLINK_LOG"] = "debug",
        };
        var run = DesktopProcess.Run(["--mute", "--screenshot", $"{shots[1]}@1", "--screenshot", $"{shots[30]}@30", "--frames", "31", .. extra], env);
        Assert.True(run.ExitCode == 0, run.Stderr);
        string steps = Assert.Single(run.LogLines, l => l.StartsWith("twinlink: debug: start steps", StringComparison.Ordinal));
        return (steps, run.LogLines, shots, data);
    }
}
