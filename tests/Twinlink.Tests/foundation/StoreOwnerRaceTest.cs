/*
 * Races child processes for one new data folder and repeats that over many trials. Parent and
 * children keep in step through standard streams: each child reports "waiting", is told "go", and
 * answers "owner" or with a refusal. Closing their input afterwards lets them exit. Only then does
 * the parent open the store itself and check that OWNER holds the process id of the child that
 * claimed it.
 */
using System.Diagnostics;
using System.Reflection;
using Twinlink.Foundation;

namespace Twinlink.Tests.Foundation;

/// <summary>
/// Several games started at the same instant on a fresh data folder: exactly one of them owns the
/// store and saves into it, every time; the others play in memory and say so.
/// </summary>
public sealed class StoreOwnerRaceTest : IDisposable
{
    private const int Trials = 20;
    private const int Games = 4;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task Exactly_one_of_several_games_started_together_owns_a_fresh_store()
    {
        for (var trial = 0; trial < Trials; trial++)
        {
            // A new name for each trial, so the race includes creating the folder and the file.
            var dataDir = temp.Combine("data" + trial);
            var children = Enumerable.Range(0, Games).Select(_ => StartChild(dataDir)).ToList();
            try
            {
                // All children must be up before the first "go"; otherwise differences in start-up
                // time would decide the race.
                foreach (var child in children)
                    Assert.Equal("waiting", await ReadLine(child));
                // As close to the same instant as the processes allow.
                foreach (var child in children)
                    await child.StandardInput.WriteLineAsync("go");
                foreach (var child in children)
                    await child.StandardInput.FlushAsync();
                var answers = new List<(int Pid, string Answer)>();
                foreach (var child in children)
                    answers.Add((child.Id, await ReadLine(child) ?? "(nothing: " + await child.StandardError.ReadToEndAsync() + ")"));

                var owners = answers.Where(a => a.Answer == "owner").ToList();
                Assert.True(owners.Count == 1, $"trial {trial}: " + string.Join(" | ", answers.Select(a => a.Answer)));
                Assert.All(answers.Where(a => a.Answer != "owner"),
                    a => Assert.StartsWith("refused: Another running Twinlink is using", a.Answer));

                foreach (var child in children)
                    child.StandardInput.Close();
                // The owner has to be gone before the parent can open the same store.
                foreach (var child in children)
                    await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                using var store = SqlitePrefsStore.Open(DataPaths.StoreFile(dataDir));
                Assert.Equal(owners[0].Pid, store.GetInt("OWNER"));
            }
            finally
            {
                // After a failed assertion children may still be running; none may outlive its
                // trial.
                foreach (var child in children)
                {
                    if (!child.HasExited)
                        child.Kill();
                    child.Dispose();
                }
            }
        }
    }

    /// <summary>
    /// Gives null when the child closed its output, and throws after 60 seconds of silence so a
    /// stuck child cannot hang the test.
    /// </summary>
    private static async Task<string?> ReadLine(Process child) =>
        await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));

    private static Process StartChild(string dataDir)
    {
        // The path comes from the test assembly's metadata; Single throws if the entry is missing
        // or doubled.
        var childDll = typeof(StoreOwnerRaceTest).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChildPath").Value!;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add("open");
        start.ArgumentList.Add(dataDir);
        return Process.Start(start)!;
    }
}
