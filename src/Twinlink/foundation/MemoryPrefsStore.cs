/*
 * Holds preferences, game records and slot progress in three separate in-memory collections, with
 * nothing written to disk. Single writes land at once, while a batch is first collected in
 * PendingWrites and copied over only after its callback returns. Reads go through PrefsValues,
 * which handles missing keys and values of the wrong type.
 */
namespace Twinlink.Foundation;

/// <summary>A store that lives only as long as the process: the default for tests and headless runs.</summary>
public sealed class MemoryPrefsStore : IPrefsStore, IGameRecordStore
{
    private readonly Dictionary<string, object> values;
    private readonly GameRecordList records = new();
    private readonly Dictionary<int, GameProgress> progress = new();

    public MemoryPrefsStore()
    {
        values = new(StringComparer.Ordinal);
    }

    /// <summary>A store that starts with a copy of <paramref name="initial"/> (boxed ints and strings).</summary>
    public MemoryPrefsStore(IReadOnlyDictionary<string, object> initial, IEnumerable<GameRecord>? initialRecords = null)
    {
        // Later writes change this copy, not the caller's dictionary. Keys compare by ordinal,
        // whatever comparer the source used.
        values = new(initial, StringComparer.Ordinal);
        foreach (var record in initialRecords ?? [])
            records.Add(record);
    }

    /// <summary>
    /// Gives the live list, so records added later show up in a reference taken earlier.
    /// </summary>
    public IReadOnlyList<GameRecord> Records => records.All;

    public bool AddRecord(GameRecord record) => records.Add(record);

    public GameProgress? ReadProgress(int slot) => progress.GetValueOrDefault(slot);

    public void WriteProgress(int slot, GameProgress value) => progress[slot] = value;

    public void BatchWithProgress(Action<IPrefsWriter> write, int slot, GameProgress value)
    {
        // The batch goes first: if its callback throws, the slot's progress stays as it was, in
        // step with the values.
        Batch(write);
        progress[slot] = value;
    }

    public bool IsPersistent => false;

    public int GetInt(string key, int defaultValue = 0) => PrefsValues.ReadInt(key, values.GetValueOrDefault(key), defaultValue);

    public string GetString(string key, string defaultValue = "") => PrefsValues.ReadString(key, values.GetValueOrDefault(key), defaultValue);

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public void Batch(Action<IPrefsWriter> write)
    {
        // A callback that reads this store still sees the old values, since its writes wait in
        // pending. They are applied in call order, so the last write to a key wins.
        var pending = new PendingWrites();
        write(pending);
        foreach (var (key, value) in pending.Writes)
            values[key] = value;
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>Collects a batch's writes so none lands unless the whole batch ran.</summary>
    internal sealed class PendingWrites : IPrefsWriter
    {
        public List<KeyValuePair<string, object>> Writes { get; } = [];

        public void SetInt(string key, int value)
        {
            ArgumentNullException.ThrowIfNull(key);
            Writes.Add(new(key, value));
        }

        public void SetString(string key, string value)
        {
            // Checked while collecting, so a null stops the batch before any value has changed.
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            Writes.Add(new(key, value));
        }
    }
}
