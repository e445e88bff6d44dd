/*
 * Keeps two SQLite tables, one for finished games and one for each save slot's unfinished game,
 * and turns their rows into checked objects. Open comes first on a writable connection: it ensures
 * both tables, then loads them, and a table that fails while loading is set aside too. Insert and
 * the prepared progress write rely on the tables Open left in place and let a SqliteException
 * reach their caller. TryRead is the path for a file that must not be changed. The class holds no
 * state; the connection belongs to the caller.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// The records of finished games in their own table of the store file, apart from the key-value pairs.
/// A table of another layout is renamed aside (kept, never dropped) and a fresh one made; rows that do
/// not make a record are skipped with a warning; a table that cannot be made usable leaves the records
/// in memory for the run. None of it stops the store from opening.
/// </summary>
internal static class GameRecordTable
{
    public const string Name = "game_records";

    public const string ProgressName = "game_progress";

    /// <summary>
    /// Same order as the SELECT in Load, because Read names a bad value's column by its index: 4 is
    /// score.
    /// </summary>
    private static readonly string[] Columns = ["seq", "game", "mode", "board", "score", "levels", "seconds", "ended"];
    private static readonly string[] ProgressColumns = ["slot", "game", "levels", "seconds"];

    private const string CreateProgressSql =
        "CREATE TABLE " + ProgressName + " (slot INTEGER PRIMARY KEY, game TEXT NOT NULL, levels INTEGER NOT NULL, seconds INTEGER NOT NULL)";

    /// <summary>
    /// SQLite numbers an INTEGER PRIMARY KEY left out of an insert, one above the largest present,
    /// and UNIQUE on game turns a second insert of the same game into a conflict that Insert can
    /// ignore.
    /// </summary>
    private const string CreateSql =
        "CREATE TABLE " + Name + " (seq INTEGER PRIMARY KEY, game TEXT NOT NULL UNIQUE, mode INTEGER NOT NULL, " +
        "board INTEGER NOT NULL, score INTEGER NOT NULL, levels INTEGER NOT NULL, seconds INTEGER NOT NULL, ended TEXT NOT NULL)";

    /// <summary>
    /// The records and the unfinished games' progress kept in the file, their tables made or mended first;
    /// <paramref name="onDisk"/> is false when they could not be made usable.
    /// </summary>
    public static GameRecordList Open(SqliteConnection connection, string filePath, out bool onDisk, out Dictionary<int, GameProgress> progress)
    {
        var shown = LogText.Escape(filePath);
        var records = new GameRecordList();
        progress = new Dictionary<int, GameProgress>();
        // The && stops at the first failure, so the progress table is not touched when the records
        // table is unusable; onDisk speaks for both together.
        onDisk = Ensure(connection, Name, Columns, CreateSql, shown) && Ensure(connection, ProgressName, ProgressColumns, CreateProgressSql, shown);
        if (!onDisk)
            return records;
        try
        {
            records = Load(connection, shown);
        }
        catch (SqliteException e)
        {
            // Reading can fail although the layout passed. The empty list that follows matches the
            // fresh table.
            onDisk = SetAside(connection, Name, CreateSql, shown, "could not be read (" + e.Message + ")");
            records = new GameRecordList();
        }
        try
        {
            progress = LoadProgress(connection, shown);
        }
        catch (SqliteException e)
        {
            // With &= a failure from the records step stays false even when this table is replaced
            // successfully, while SetAside still runs.
            onDisk &= SetAside(connection, ProgressName, CreateProgressSql, shown, "could not be read (" + e.Message + ")");
            progress = new Dictionary<int, GameProgress>();
        }
        return records;
    }

    /// <summary>Makes the table usable: made when missing, set aside and made anew when of another layout. False when it cannot be.</summary>
    private static bool Ensure(SqliteConnection connection, string name, string[] columns, string createSql, string shown)
    {
        try
        {
            // sqlite_schema lists views and indexes beside tables, hence the question for the
            // type: null means the name is free, and anything but a table is left alone, since
            // ALTER TABLE cannot rename it.
            var kind = SqlitePrefsStore.Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = '" + name + "'") as string;
            if (kind is null)
            {
                SqlitePrefsStore.Execute(connection, createSql);
                return true;
            }
            if (kind != "table")
            {
                Log.Error("The table " + name + " in " + shown + " is a " + kind + "; records are kept for this run only");
                return false;
            }
            if (HasLayout(connection, name, columns))
                return true;
        }
        catch (SqliteException e)
        {
            Log.Error("The table " + name + " in " + shown + " cannot be used (" + e.Message + "); records are kept for this run only");
            return false;
        }
        return SetAside(connection, name, createSql, shown, "had another layout");
    }

    /// <summary>Renames the table aside (kept, never dropped) and makes a fresh one; false when that fails.</summary>
    private static bool SetAside(SqliteConnection connection, string name, string createSql, string shown, string why)
    {
        try
        {
            var aside = RenameAside(connection, name, createSql);
            Log.Error("The table " + name + " in " + shown + " " + why + "; renamed it to " + aside + " and started it anew");
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error("The table " + name + " in " + shown + " " + why + " and could not be set aside (" + e.Message + "); records are kept for this run only");
            return false;
        }
    }

    /// <summary>The records of a file opened only for reading; none when the table is missing or unreadable.</summary>
    public static IReadOnlyList<GameRecord> TryRead(SqliteConnection connection)
    {
        try
        {
            // Only queries run here: a missing or differently laid out table gives an empty list
            // instead of being created or renamed, as Open would do.
            var kind = SqlitePrefsStore.Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = '" + Name + "'") as string;
            return kind == "table" && HasLayout(connection, Name, Columns) ? Load(connection, "the saved data").All : [];
        }
        catch (SqliteException)
        {
            return [];
        }
    }

    /// <summary>Writes the record as the latest row and gives its number, or null when the game's record is already there.</summary>
    public static long? Insert(SqliteConnection connection, GameRecord record)
    {
        using var command = connection.CreateCommand();
        // The record's own Sequence is not written; SQLite picks seq. For a game already present
        // nothing is inserted, RETURNING yields no row and the result is null. With rows up to 7,
        // a new game gives 8.
        command.CommandText = "INSERT OR IGNORE INTO " + Name + " (game, mode, board, score, levels, seconds, ended) " +
            "VALUES ($game, $mode, $board, $score, $levels, $seconds, $ended) RETURNING seq";
        command.Parameters.AddWithValue("$game", record.GameId);
        command.Parameters.AddWithValue("$mode", record.Mode);
        command.Parameters.AddWithValue("$board", record.Board);
        command.Parameters.AddWithValue("$score", record.Score);
        command.Parameters.AddWithValue("$levels", record.LevelsCleared);
        command.Parameters.AddWithValue("$seconds", record.PlaySeconds);
        // The round-trip format of a UTC time ends in Z, so Read gets back the same instant at
        // full precision.
        command.Parameters.AddWithValue("$ended", record.EndedUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        var result = command.ExecuteScalar();
        return result is long seq ? seq : null;
    }

    /// <summary>The prepared statement that keeps a slot's progress, replacing what was there; reused for every save.</summary>
    public static SqliteCommand PrepareProgressWrite(SqliteConnection connection)
    {
        // The table must exist by now, since Prepare compiles the statement against it. The caller
        // owns the command, and WriteProgress finds its parameters by these names.
        var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO " + ProgressName + " (slot, game, levels, seconds) VALUES ($slot, $game, $levels, $seconds) " +
            "ON CONFLICT (slot) DO UPDATE SET game = excluded.game, levels = excluded.levels, seconds = excluded.seconds";
        command.Parameters.Add("$slot", SqliteType.Integer);
        command.Parameters.Add("$game", SqliteType.Text);
        command.Parameters.Add("$levels", SqliteType.Integer);
        command.Parameters.Add("$seconds", SqliteType.Integer);
        command.Prepare();
        return command;
    }

    public static void WriteProgress(SqliteCommand command, SqliteTransaction transaction, int slot, GameProgress progress)
    {
        command.Parameters["$slot"].Value = slot;
        command.Parameters["$game"].Value = progress.GameId;
        command.Parameters["$levels"].Value = progress.LevelsCleared;
        command.Parameters["$seconds"].Value = progress.PlaySeconds;
        // Microsoft.Data.Sqlite refuses a command whose Transaction is not the connection's open
        // one, so the reused command is tied to it per call and released afterwards, even on
        // failure.
        command.Transaction = transaction;
        try
        {
            command.ExecuteNonQuery();
        }
        finally
        {
            command.Transaction = null;
        }
    }

    private static Dictionary<int, GameProgress> LoadProgress(SqliteConnection connection, string shown)
    {
        var progress = new Dictionary<int, GameProgress>();
        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT slot, game, levels, seconds FROM " + ProgressName;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var values = new object[4];
            reader.GetValues(values);
            // SQLite integers arrive as long, text as string and NULL as DBNull, so these patterns
            // check type and range before the casts. Levels of 2147483648 skip the row rather than
            // wrap to a negative int.
            if (values[0] is long slot && slot is >= 0 and <= int.MaxValue && values[1] is string game && game.Length > 0 &&
                values[2] is long levels && levels is >= 0 and <= int.MaxValue && values[3] is long seconds && seconds is >= 0 and <= int.MaxValue)
                progress[(int)slot] = new GameProgress(game, (int)levels, (int)seconds);
            else
                skipped++;
        }
        if (skipped > 0)
            Log.Warning("Skipped " + skipped + " damaged progress row(s) of unfinished games in " + shown);
        return progress;
    }

    /// <summary>
    /// Compares column names only, by exact case: types and constraints go unchecked, and extra
    /// columns are accepted.
    /// </summary>
    private static bool HasLayout(SqliteConnection connection, string name, string[] columns)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('" + name + "')";
        var found = new HashSet<string>(StringComparer.Ordinal);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            found.Add(reader.GetString(0));
        return columns.All(found.Contains);
    }

    private static GameRecordList Load(SqliteConnection connection, string shown)
    {
        var list = new GameRecordList();
        var skipped = 0;
        string? firstProblem = null;
        using var command = connection.CreateCommand();
        // Ascending order matters, because GameRecordList.Add renumbers a record that is below the
        // next expected number. Rows 1, 2 and 5 keep their numbers, as 5 is above the expected 3;
        // read as 5 then 2, the second would become 6.
        command.CommandText = "SELECT seq, game, mode, board, score, levels, seconds, ended FROM " + Name + " ORDER BY seq";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var problem = Read(reader, out var record);
            // A null problem means record is set. Add gives false for a repeated game id, possible
            // in a table that passed HasLayout without the UNIQUE constraint; the row with the
            // lower seq wins.
            if (problem is null && list.Add(record!))
                continue;
            skipped++;
            firstProblem ??= problem ?? "a game recorded twice";
        }
        if (skipped > 0)
            Log.Warning("Skipped " + skipped + " damaged game record(s) in " + shown + " (first: " + firstProblem + ")");
        return list;
    }

    private static string? Read(SqliteDataReader reader, out GameRecord? record)
    {
        record = null;
        var values = new object[8];
        reader.GetValues(values);
        if (values[0] is not long seq)
            return "row number " + values[0];
        // Mode to seconds are checked before the casts below: unboxing anything but a long throws
        // InvalidCastException, which Open does not catch, so one bad row would end the whole
        // load.
        for (var i = 2; i <= 6; i++)
        {
            if (values[i] is not long)
                return Columns[i] + " is not an integer";
        }
        var game = values[1] as string;
        var problem = GameRecord.FindProblem(game, (long)values[2], (long)values[3], (long)values[4], (long)values[5], (long)values[6]);
        if (problem is not null)
            return problem;
        if (values[7] is not string text ||
            !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var ended))
            return "date " + values[7];
        // Each value is unboxed as long, its real type, and then narrowed; FindProblem has already
        // bounded it, so nothing is cut off.
        record = new GameRecord(game!, (int)(long)values[2], (int)(long)values[3], (int)(long)values[4], (int)(long)values[5],
            (int)(long)values[6], ended.ToUniversalTime()) { Sequence = seq };
        return null;
    }

    private static string RenameAside(SqliteConnection connection, string name, string createSql)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        var target = name + "_broken_" + stamp;
        // Tables set aside within the same second share a stamp, so a count is added until the
        // name is free: the second ends in _2, the third in _3.
        for (var n = 2; SqlitePrefsStore.Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = '" + target + "'") is long c && c > 0; n++)
            target = name + "_broken_" + stamp + "_" + n.ToString(CultureInfo.InvariantCulture);
        // The rename comes first because the create statement needs the old name to be free.
        SqlitePrefsStore.Execute(connection, "ALTER TABLE " + name + " RENAME TO " + target);
        SqlitePrefsStore.Execute(connection, createSql);
        return target;
    }
}
