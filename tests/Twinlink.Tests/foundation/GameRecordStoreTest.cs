/*
 * Exercises the persistent preference store in its second role as the store of finished games and
 * of progress per save slot. The tests open a real database file in a temporary folder, close it,
 * sometimes change it with plain SQL, and open it again to see what survived. Damage to the record
 * tables may cost records, but the preference values must stay readable and the game must be able
 * to go on. The tests share the static Settings and the log, so they run in the "Singletons"
 * collection and Dispose puts Settings back.
 */
using Microsoft.Data.Sqlite;
using Twinlink.Engine;
using Twinlink.Foundation;

namespace Twinlink.Tests.Foundation;

[Collection("Singletons")]
public sealed class GameRecordStoreTest : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder temp = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        // One test writes through the settings; they must not keep a closed store.
        Settings.Store = new MemoryPrefsStore();
        Settings.SaveMode = 0;
        log.Dispose();
        temp.Dispose();
    }

    private string DataDir => temp.Combine("data");

    private string StoreFile => DataPaths.StoreFile(DataDir);

    /// <summary>
    /// The opener reports trouble through its result, so a store that would not outlive the process
    /// fails the test here, with the reported problem as the message.
    /// </summary>
    private IPrefsStore Open()
    {
        var result = PrefsStoreOpener.Open(DataDir);
        Assert.True(result.Store.IsPersistent, result.Problem);
        return result.Store;
    }

    /// <summary>
    /// Levels and seconds are derived from the score, so records with different scores differ in
    /// several columns: a score of 120 gives 120 / 50 = 2 levels and 60 + 120 = 180 seconds.
    /// </summary>
    private static GameRecord Record(string id, int score, int mode = 1, int board = 0, int minutes = 0) =>
        new(id, mode, board, score, score / 50, 60 + score, Noon.AddMinutes(minutes));

    /// <summary>
    /// Changes the file behind the store's back, so the tests call it only between two opens.
    /// Without pooling the connection really closes on dispose and does not keep the file open.
    /// </summary>
    private void Sql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Lists real tables only; a view under a table's name does not show up here.
    /// </summary>
    private List<string> Tables()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StoreFile, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    }

    [Fact]
    public void Records_and_progress_survive_a_restart_in_order_and_a_game_is_recorded_once()
    {
        using (var store = Open())
        {
            var records = (IGameRecordStore)store;
            Assert.True(records.AddRecord(Record("a", 120)));
            Assert.True(records.AddRecord(Record("b", 80, mode: 0, board: 1, minutes: 5)));
            // The second "a" is refused despite its different score, and the first one keeps its
            // 120.
            Assert.False(records.AddRecord(Record("a", 999)));
            records.WriteProgress(3, new GameProgress("c", 2, 75));
            Settings.Store = store;
            Settings.SaveMode = 3;
            // Saved game and progress go into slot 3 together, replacing the progress of level 2
            // and 75 written above.
            Settings.WriteSavedGame(new SavedGameRecord(0, 1, 2, 30, 0, 1, 1, 39, 0, new int[120]), progress: new GameProgress("c", 3, 90));
            store.SetInt("bestscore", 120);
        }

        using var reopened = Open();
        var again = (IGameRecordStore)reopened;
        Assert.Equal(["a", "b"], again.Records.Select(r => r.GameId));
        // The store assigns Sequence, so the expected record has to borrow it before the two can
        // be compared as a whole.
        Assert.Equal(Record("a", 120) with { Sequence = again.Records[0].Sequence }, again.Records[0]);
        Assert.Equal(new DateTime(2026, 12, 23, 12, 5, 0, DateTimeKind.Utc), again.Records[1].EndedUtc);
        // DateTime equality ignores Kind, so the comparison above would pass for a local or
        // unspecified time as well.
        Assert.Equal(DateTimeKind.Utc, again.Records[1].EndedUtc.Kind);
        Assert.True(again.Records[0].Sequence < again.Records[1].Sequence);
        Assert.Equal(new GameProgress("c", 3, 90), again.ReadProgress(3));
        Assert.Equal(30, reopened.GetInt("SCORE3"));
        Assert.Null(again.ReadProgress(2));
        // The game's id is what makes it one game, across a restart too.
        Assert.False(again.AddRecord(Record("b", 1)));
        Assert.True(again.AddRecord(Record("d", 5)));
        // Numbering goes on after a restart, so a new record still sorts behind those read from
        // the file.
        Assert.True(again.Records[^1].Sequence > again.Records[1].Sequence);
        Assert.Equal(120, reopened.GetInt("bestscore"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The last flag tells whether writes made after the damage reach the file. A view occupying
    /// the table's name is the one case where they do not. The damaged rows each break one rule: a
    /// score that is text, a mode of 9, an unreadable date, a negative score, and progress with an
    /// empty game id.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedTables => new()
    {
        // name, damage, whether records are kept in the file afterwards
        { "records of another layout", "DROP TABLE game_records; CREATE TABLE game_records (x TEXT); INSERT INTO game_records VALUES ('old')", true },
        { "progress of another layout", "DROP TABLE game_progress; CREATE TABLE game_progress (slot INTEGER)", true },
        { "a view in the records' place", "DROP TABLE game_records; CREATE VIEW game_records AS SELECT 1 AS seq", false },
        { "damaged rows", "INSERT INTO game_records (game, mode, board, score, levels, seconds, ended) VALUES " +
            "('text score', 1, 0, 'many', 1, 1, '2026-01-01T00:00:00Z'), ('bad mode', 9, 0, 5, 1, 1, '2026-01-01T00:00:00Z'), " +
            "('bad date', 1, 0, 5, 1, 1, 'yesterday'), ('negative', 1, 0, -4, 1, 1, '2026-01-01T00:00:00Z'); " +
            "INSERT INTO game_progress VALUES (4, '', 1, 1)", true },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_records_table_costs_the_records_but_never_the_store_or_the_game(string name, string damage, bool keptOnDisk)
    {
        using (var store = Open())
        {
            ((IGameRecordStore)store).AddRecord(Record("good", 40));
            store.SetInt("SCORE2", 40);
        }
        Sql(damage);

        using (var store = Open())
        {
            var records = (IGameRecordStore)store;
            Assert.Equal(40, store.GetInt("SCORE2"));
            // The damage has to be reported in the log, though opening still succeeds.
            Assert.Contains(log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
            Assert.True(records.AddRecord(Record("after", 70)), name);
            records.WriteProgress(2, new GameProgress("after", 1, 9));
            Assert.Equal("after", records.Records[^1].GameId);
            // Bad rows are skipped one by one, so the good record stored before them is still
            // there and the new one follows it.
            if (name == "damaged rows")
                Assert.Equal(["good", "after"], records.Records.Select(r => r.GameId));
        }

        // A table of another layout is kept aside in the file, never dropped.
        if (name.Contains("another layout", StringComparison.Ordinal))
            Assert.Contains(Tables(), t => t.Contains("_broken_", StringComparison.Ordinal));

        using var reopened = Open();
        var kept = (IGameRecordStore)reopened;
        // In the view case "after" was accepted above but lived only as long as that store, and
        // the progress is gone with it even though its own table was undamaged.
        Assert.Equal(keptOnDisk, kept.Records.Any(r => r.GameId == "after"));
        Assert.Equal(keptOnDisk ? new GameProgress("after", 1, 9) : null, kept.ReadProgress(2));
        Assert.Equal(40, reopened.GetInt("SCORE2"));
    }

    [Fact]
    public void A_store_made_before_records_existed_gets_its_tables_and_keeps_its_values()
    {
        using (var store = Open())
            store.SetInt("TimeNormal", 300);
        // Without these two tables the file looks like one from before records existed.
        Sql("DROP TABLE game_records; DROP TABLE game_progress");

        using (var reopened = Open())
        {
            Assert.Equal(300, reopened.GetInt("TimeNormal"));
            Assert.True(((IGameRecordStore)reopened).AddRecord(Record("first", 10)));
        }
        // Missing tables are a normal upgrade, not damage, so nothing may be logged.
        Assert.Empty(log.Lines);
        Assert.Contains("game_records", Tables());
    }
}
