namespace Twinlink.Foundation;

/// <summary>
/// The persisted key-value store: 32-bit integers and strings by string key. A key never written reads
/// as the default passed in; a key holding the other type reads as the default too, with a warning.
/// </summary>
public interface IPrefsStore : IPrefsWriter, IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    /// <summary>Makes everything written so far safe on disk (a no-op where writes already are).</summary>
    void Flush();

    /// <summary>
    /// Runs <paramref name="write"/> and stores all its writes as one transaction: after a crash at any
    /// instant either all of them or none are in the store. If <paramref name="write"/> throws, nothing is stored.
    /// </summary>
    void Batch(Action<IPrefsWriter> write);

    /// <summary>False when this store keeps values only for this run (see <see cref="PrefsStoreOpener"/>).</summary>
    bool IsPersistent { get; }
}
