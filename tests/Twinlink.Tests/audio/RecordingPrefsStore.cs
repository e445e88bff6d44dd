using Twinlink.Foundation;

namespace Twinlink.Tests.Audio;

/// <summary>An in-memory store that also records every write and flush, to see what reached the disk when.</summary>
sealed class RecordingPrefsStore : IPrefsStore
{
    private readonly MemoryPrefsStore values = new();

    public List<string> Operations { get; } = [];

    /// <summary>The values as of the last flush: what a crash right now would leave on disk.</summary>
    public Dictionary<string, int> Flushed { get; } = [];

    private readonly Dictionary<string, int> pending = [];

    public bool IsPersistent => true;

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

    public bool HasKey(string key) => values.HasKey(key);

    public void SetInt(string key, int value)
    {
        values.SetInt(key, value);
        pending[key] = value;
        Operations.Add($"{key}={value}");
    }

    public void SetString(string key, string value)
    {
        values.SetString(key, value);
        Operations.Add($"{key}='{value}'");
    }

    public void Flush()
    {
        foreach (var (k, v) in pending) Flushed[k] = v;
        pending.Clear();
        Operations.Add("flush");
    }

    public void Batch(Action<IPrefsWriter> write) => write(this);

    public void Dispose()
    {
    }
}
