using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// The store in one SQLite file: a table of key -> integer or text, in WAL mode with synchronous=FULL, so
/// every committed write survives a killed process and a power cut, and a batch lands whole or not at all.
/// The file is held with an exclusive lock while open, so a second running game cannot write into it: a
/// lock on its folder taken before SQLite touches the file decides at once which of two games started
/// together owns it (SQLite's own locks alone could refuse both). The file is created 0600 (SQLite gives its WAL the same mode) and a symbolic link at
/// its name or its companions' is refused. Values are cached in memory; reads never touch the disk.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore, IGameRecordStore
{
    /// <summary>Marks the file as this game's store ("TLNK").</summary>
    public const int ApplicationId = 0x544C4E4B;
    public const int SchemaVersion = 1;

    /// <summary>Bytes of the header that starts every SQLite database file.</summary>
    private const int HeaderBytes = 100;

    private const string UpsertSql =
        "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    private readonly SafeFileHandle ownerLock;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter valueParameter;
    private readonly Dictionary<string, object> cache;
    private readonly GameRecordList records;
    private Dictionary<int, GameProgress> progress = new();
    private SqliteCommand? progressWrite;
    // False when the records table could not be made usable: records are then kept for this run only.
    private bool recordsOnDisk;
    private bool disposed;

    private SqlitePrefsStore(string filePath, SafeFileHandle ownerLock, SqliteConnection connection, Dictionary<string, object> cache,
        GameRecordList records, bool recordsOnDisk)
    {
        FilePath = filePath;
        this.ownerLock = ownerLock;
        this.connection = connection;
        this.cache = cache;
        this.records = records;
        this.recordsOnDisk = recordsOnDisk;
        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertSql;
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    public string FilePath { get; }

    public bool IsPersistent => true;

    /// <summary>Opens the store file, creating it when missing; the folder must exist.</summary>
    /// <exception cref="PrefsStoreOpenException">The file is damaged, locked by another game, or not writable.</exception>
    public static SqlitePrefsStore Open(string filePath)
    {
        filePath = Path.GetFullPath(filePath);
        SafeFileHandle? ownerLock;
        try
        {
            ownerLock = PrivateFiles.TryLockFolder(Path.GetDirectoryName(filePath)!);
        }
        catch (IOException e)
        {
            throw new PrefsStoreOpenException(PrefsOpenFailure.Unavailable, e.Message, e);
        }
        if (ownerLock == null)
            throw new PrefsStoreOpenException(PrefsOpenFailure.Locked, "another game holds the store's folder");
        try
        {
            RefuseLinks(filePath);
            try
            {
                // Made here, 0600 and never through a link, before SQLite opens it by name; closed at
                // once, since closing a descriptor later would drop SQLite's locks on the file.
                PrivateFiles.Open(filePath, append: false).Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PrefsStoreOpenException(PrefsOpenFailure.Unavailable, e.Message, e);
            }
            // SQLite takes a file of a single byte for an empty one and writes a new store over it; a file
            // too short to hold the header is no store, and is kept aside like any other damaged one.
            var length = new FileInfo(filePath).Length;
            if (length is > 0 and < HeaderBytes)
                throw new PrefsStoreOpenException(PrefsOpenFailure.Damaged, $"{length} bytes, too short for a database");
            return OpenLocked(filePath, ownerLock);
        }
        catch
        {
            ownerLock.Dispose();
            throw;
        }
    }

    private static SqlitePrefsStore OpenLocked(string filePath, SafeFileHandle ownerLock)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            // A plain path, never a URI: a '%' or '?' in a folder's name is part of the name.
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One long-lived connection; a pooled one would keep the file open after Dispose.
            Pooling = false,
            // A game that is just quitting gets a moment to let go of the file.
            DefaultTimeout = 1,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            Execute(connection, "BEGIN EXCLUSIVE");
            CheckOrCreateSchema(connection);
            Execute(connection, "COMMIT");
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new PrefsStoreOpenException(PrefsOpenFailure.Unavailable, "could not switch to WAL mode (" + mode + ")");
            Execute(connection, "PRAGMA synchronous = FULL");
            var values = LoadAll(connection);
            var records = GameRecordTable.Open(connection, filePath, out var recordsOnDisk, out var progress);
            return new SqlitePrefsStore(filePath, ownerLock, connection, values, records, recordsOnDisk) { progress = progress };
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new PrefsStoreOpenException(Classify(e), e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The store file's companions, which SQLite creates beside it by name.</summary>
    public static readonly IReadOnlyList<string> Companions = ["-wal", "-shm", "-journal"];

    private static void RefuseLinks(string filePath)
    {
        foreach (var name in Companions.Select(suffix => filePath + suffix).Prepend(filePath))
        {
            if (PrivateFiles.IsLink(name))
                throw new PrefsStoreOpenException(PrefsOpenFailure.Refused, name + " is a symbolic link; it is not followed");
        }
    }

    /// <summary>
    /// The values of a store file read without writing anything beside it, or null when it cannot be read.
    /// Meant for a folder that cannot be written: the last state committed to the file, the transactions
    /// still in its WAL included (a game that was killed leaves them there). SQLite cannot read a WAL in a
    /// folder where it cannot create its index file, so the file and its WAL are read from a private copy.
    /// </summary>
    public static Dictionary<string, object>? TryReadSnapshot(string filePath) => TryReadSnapshot(filePath, out _);

    /// <summary>As <see cref="TryReadSnapshot(string)"/>, with the records of finished games kept in the file (none when they cannot be read).</summary>
    public static Dictionary<string, object>? TryReadSnapshot(string filePath, out IReadOnlyList<GameRecord> records)
    {
        records = [];
        filePath = Path.GetFullPath(filePath);
        if (Companions.Select(suffix => filePath + suffix).Prepend(filePath).Any(PrivateFiles.IsLink))
            return null;
        DirectoryInfo? scratch = null;
        try
        {
            // Created 0700: the copy is as private as the player's own folder.
            scratch = Directory.CreateTempSubdirectory("twinlink-snapshot-");
            var copy = Path.Combine(scratch.FullName, DataPaths.StoreFileName);
            File.Copy(filePath, copy);
            if (File.Exists(filePath + "-wal"))
                File.Copy(filePath + "-wal", copy + "-wal");
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = copy,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString();
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            if (Convert.ToInt32(Scalar(connection, "PRAGMA application_id")) != ApplicationId)
                return null;
            var values = LoadAll(connection);
            records = GameRecordTable.TryRead(connection);
            return values;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                scratch?.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not remove the copy of saved data in " + LogText.Escape(scratch!.FullName) + ": " + e.Message);
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => PrefsValues.ReadInt(key, cache.GetValueOrDefault(key), defaultValue);

    public string GetString(string key, string defaultValue = "") => PrefsValues.ReadString(key, cache.GetValueOrDefault(key), defaultValue);

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void SetInt(string key, int value) => Write([new(key, value)]);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write([new(key, value)]);
    }

    public void Batch(Action<IPrefsWriter> write)
    {
        // The caller's code runs before the transaction opens, so a throw leaves the file untouched.
        var pending = new MemoryPrefsStore.PendingWrites();
        write(pending);
        Write(pending.Writes);
    }

    public IReadOnlyList<GameRecord> Records => records.All;

    public bool AddRecord(GameRecord record)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(record);
        if (records.Contains(record.GameId))
            return false;
        if (recordsOnDisk)
        {
            try
            {
                var sequence = GameRecordTable.Insert(connection, record);
                if (sequence is { } seq)
                    return records.Add(record with { Sequence = seq });
            }
            catch (SqliteException e)
            {
                RecordsFailed(e);
            }
        }
        return records.Add(record);
    }

    public GameProgress? ReadProgress(int slot) => progress.GetValueOrDefault(slot);

    public void WriteProgress(int slot, GameProgress value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(value);
        progress[slot] = value;
        if (!recordsOnDisk)
            return;
        try
        {
            using var transaction = connection.BeginTransaction();
            WriteProgressIn(transaction, slot, value);
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            RecordsFailed(e);
        }
    }

    // A failed statement is undone alone, so the rest of the transaction still commits.
    private void WriteProgressIn(SqliteTransaction transaction, int slot, GameProgress value)
    {
        try
        {
            GameRecordTable.WriteProgress(progressWrite ??= GameRecordTable.PrepareProgressWrite(connection), transaction, slot, value);
        }
        catch (SqliteException e)
        {
            RecordsFailed(e);
        }
    }

    public void BatchWithProgress(Action<IPrefsWriter> write, int slot, GameProgress value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var pending = new MemoryPrefsStore.PendingWrites();
        write(pending);
        Write(pending.Writes, (slot, value));
        progress[slot] = value;
    }

    // The game goes on; the records from here on are kept for this run.
    private void RecordsFailed(SqliteException e)
    {
        Log.Error("Could not save the game's record to " + LogText.Escape(FilePath) + ": " + e.Message + "; records are kept for this run only");
        recordsOnDisk = false;
    }

    public void Flush()
    {
        if (disposed)
            return;
        try
        {
            // Commits are already synced; this only folds the log back into the main file.
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            Log.Error("Could not flush saved data " + LogText.Escape(FilePath) + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        upsert.Dispose();
        progressWrite?.Dispose();
        connection.Dispose();
        ownerLock.Dispose();
    }

    private void Write(List<KeyValuePair<string, object>> writes, (int Slot, GameProgress Progress)? slotProgress = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        foreach (var (key, _) in writes)
            ArgumentNullException.ThrowIfNull(key);

        try
        {
            using var transaction = connection.BeginTransaction();
            upsert.Transaction = transaction;
            foreach (var (key, value) in writes)
            {
                keyParameter.Value = key;
                valueParameter.SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
                valueParameter.Value = value;
                upsert.ExecuteNonQuery();
            }
            if (slotProgress is { } row && recordsOnDisk)
                WriteProgressIn(transaction, row.Slot, row.Progress);
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            // The game goes on with the values in memory; the file keeps its last whole state.
            Log.Error("Could not save to " + LogText.Escape(FilePath) + ": " + e.Message);
        }
        finally
        {
            upsert.Transaction = null;
        }

        foreach (var (key, value) in writes)
            cache[key] = value;
    }

    private static void CheckOrCreateSchema(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        using (var reader = check.ExecuteReader())
        {
            if (reader.Read() && reader.GetString(0) != "ok")
                throw new PrefsStoreOpenException(PrefsOpenFailure.Damaged, "damaged database: " + reader.GetString(0));
        }

        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"));
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
        var tables = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_schema"));

        if (applicationId == 0 && version == 0 && tables == 0)
        {
            Execute(connection, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, value NOT NULL) WITHOUT ROWID");
            Execute(connection, "PRAGMA application_id = " + ApplicationId);
            Execute(connection, "PRAGMA user_version = " + SchemaVersion);
            return;
        }

        if (applicationId != ApplicationId)
            throw new PrefsStoreOpenException(PrefsOpenFailure.Damaged, "not a Twinlink store (another program's database)");
        if (version != SchemaVersion)
            throw new PrefsStoreOpenException(PrefsOpenFailure.Damaged, "store layout version " + version + ", expected " + SchemaVersion);
        var columns = Convert.ToInt32(Scalar(connection,
            "SELECT count(*) FROM pragma_table_info('prefs') WHERE name IN ('key', 'value')"));
        if (columns != 2)
            throw new PrefsStoreOpenException(PrefsOpenFailure.Damaged, "store has no prefs table of the expected layout");
    }

    private static Dictionary<string, object> LoadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
                continue;
            var value = reader.GetValue(1);
            // Integers come back as 64-bit; out-of-range ones stay long and read as a type mismatch.
            if (value is long l && l >= int.MinValue && l <= int.MaxValue)
                value = (int)l;
            values[reader.GetString(0)] = value;
        }
        return values;
    }

    private static PrefsOpenFailure Classify(SqliteException e) => e.SqliteErrorCode switch
    {
        5 or 6 => PrefsOpenFailure.Locked, // SQLITE_BUSY, SQLITE_LOCKED
        11 or 26 => PrefsOpenFailure.Damaged, // SQLITE_CORRUPT, SQLITE_NOTADB
        _ => PrefsOpenFailure.Unavailable,
    };

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
