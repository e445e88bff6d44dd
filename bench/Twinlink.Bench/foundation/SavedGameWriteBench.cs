using BenchmarkDotNet.Attributes;
using Twinlink.Foundation;

namespace Twinlink.Bench.Foundation;

/// <summary>
/// One saved-game record (ten slot keys and a hard board) written as one batch: to the SQLite store with
/// its full durability (WAL, synchronous=FULL: one fsync per batch), and to the in-memory store.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SavedGameWriteBench
{
    private string folder = "";
    private IPrefsStore sqlite = null!;
    private readonly MemoryPrefsStore memory = new();
    private int[] board = [];
    private int generation;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "twinlink-bench-" + Guid.NewGuid().ToString("N"));
        var opened = PrefsStoreOpener.Open(folder);
        if (!opened.Store.IsPersistent)
            throw new InvalidOperationException(opened.Problem);
        sqlite = opened.Store;
        board = new int[12 * 10];
        for (var i = 1; i < 11; i++)
        {
            for (var j = 1; j < 9; j++)
                board[i * 10 + j] = 1 + (i * 5 + j) % 18;
        }
        Settings.SaveMode = 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        sqlite.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void InMemory()
    {
        Settings.Store = memory;
        Settings.WriteSavedGame(NextRecord());
    }

    [Benchmark]
    public void Sqlite()
    {
        Settings.Store = sqlite;
        Settings.WriteSavedGame(NextRecord());
    }

    private SavedGameRecord NextRecord()
    {
        generation++;
        return new SavedGameRecord(1, 1, 3, generation, 59, 2, 1, 40, 0, board);
    }
}
