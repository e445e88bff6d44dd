using System.Diagnostics;
using System.Reflection;
using Twinlink.Engine;
using Twinlink.Foundation;

namespace Twinlink.Tests.Foundation;

/// <summary>
/// Kills a process at random moments while it rewrites saved-game records, and checks that every record
/// read back afterwards is one whole write: all ten slot keys from the same generation, never older than
/// the last one seen.
/// </summary>
[Collection("Singletons")]
public sealed class StoreKillTest : IDisposable
{
    private const int Kills = 25;

    private readonly TempFolder temp = new();

    // The records are read through the game's statics, which the host owns.
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public async Task RecordsStayWholeThroughRepeatedKills()
    {
        var file = DataPaths.StoreFile(temp.Path);
        var random = new Random(20261223);
        var lastGeneration = 0;
        var killsWhileWriting = 0;

        for (var round = 0; round < Kills; round++)
        {
            using var child = StartChild(file);
            // Most kills land in the middle of the write loop; every fifth one at a random moment of start-up.
            var duringStartUp = round % 5 == 4;
            if (duringStartUp)
            {
                await Task.Delay(random.Next(0, 120));
            }
            else
            {
                // A child that never gets going fails the test instead of hanging it.
                var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                if (ready?.StartsWith("ready ", StringComparison.Ordinal) != true)
                    Assert.Fail("child said: " + ready + " / " + ReadError(child));
                if (round == 0)
                    AssertSecondGameIsKeptOut(file);
                await Task.Delay(random.Next(1, 40));
                killsWhileWriting++;
            }
            child.Kill();
            child.WaitForExit();

            var generation = ReadWholeRecord(file);
            Assert.True(generation >= lastGeneration, $"round {round}: generation went back from {lastGeneration} to {generation}");
            lastGeneration = generation;
        }

        Assert.True(killsWhileWriting >= 20);
        // Writes happened between kills, so the kills really interrupted a stream of transactions.
        Assert.True(lastGeneration > Kills, "only " + lastGeneration + " records were written");
    }

    /// <summary>The generation of the slot-1 record in the file, 0 when none was written yet; fails on a mixed record.</summary>
    private static int ReadWholeRecord(string file)
    {
        using var store = SqlitePrefsStore.Open(file);
        Settings.Store = store;
        Settings.SaveMode = 1;
        if (!store.HasKey("GAME_MODE1"))
        {
            Assert.All(new[] { "DIFFICULT_LEVER1", "LEVEL1", "SCORE1", "REMAIN_TIME1", "SEARCH_NUM1", "SHUFFE_NUM1", "PAIR_NUM1", "TIME_NUM1", "MATRIX1" },
                key => Assert.False(store.HasKey(key), key + " written without GAME_MODE1"));
            return 0;
        }

        var record = Settings.ReadSavedGame();
        var g = record.GameMode;
        Assert.Equal(
            new[] { g + 1, g + 2, g + 3, g + 4, g + 5, g + 6, g + 7, g + 8 },
            new[] { record.DifficultLevel, record.Level, record.Score, record.RemainTime, record.SearchNum, record.ShuffeNum, record.PairNum, record.TimeNum });
        Assert.Equal(Enumerable.Range(0, 120).Select(k => g ^ k), record.Matrix);
        return g;
    }

    private static void AssertSecondGameIsKeptOut(string file)
    {
        var second = PrefsStoreOpener.Open(Path.GetDirectoryName(file)!);
        using (second.Store)
        {
            Assert.False(second.Store.IsPersistent, "second opener got: " + second.Problem);
            Assert.Contains("Another running Twinlink", second.Problem);
        }
    }

    private static Process StartChild(string file)
    {
        var childDll = typeof(StoreKillTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChildPath").Value!;
        Assert.True(File.Exists(childDll), "the store child is not built at " + childDll);

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add("rewrite");
        start.ArgumentList.Add(file);
        return Process.Start(start)!;
    }

    private static string DotnetHost()
    {
        var fromHost = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromHost) && File.Exists(fromHost))
            return fromHost;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }

    private static string ReadError(Process child)
    {
        child.Kill();
        child.WaitForExit();
        return child.StandardError.ReadToEnd();
    }
}
