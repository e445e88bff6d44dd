namespace Twinlink.Foundation;

public enum PrefsOpenFailure
{
    /// <summary>The file is not a readable store of this game; it can be moved aside and replaced.</summary>
    Damaged,

    /// <summary>Another running game holds the store.</summary>
    Locked,

    /// <summary>The folder or file cannot be created, read or written.</summary>
    Unavailable,

    /// <summary>A symbolic link stands at the file's name (or a companion's); it is not followed.</summary>
    Refused,
}

/// <summary>Why <see cref="SqlitePrefsStore.Open"/> could not open a store file.</summary>
public sealed class PrefsStoreOpenException(PrefsOpenFailure failure, string reason, Exception? inner = null)
    : Exception(reason, inner)
{
    public PrefsOpenFailure Failure { get; } = failure;
}
