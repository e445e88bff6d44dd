/*
 * Drives two sets of cases through the same path: prepare a store file in a temporary folder, open
 * it with PrefsStoreOpener inside WithGame, then let a scripted player make moves through Play.
 * File cases are named by a string that WriteDamagedFile turns into bytes or a database. Value
 * cases first save a real game with WriteSavedGame and then overwrite one row by plain SQL.
 * Settings.Store is static and is replaced for each game, so these tests must not run beside
 * others that use it, which the "Singletons" collection ensures.
 */
using Microsoft.Data.Sqlite;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Tests.Game;

namespace Twinlink.Tests.Foundation;

/// <summary>
/// Damaged stores as a start finds them. A damaged file: the game starts on a fresh store, logs why and
/// keeps the damaged file beside it as prefs.db.broken-&lt;time&gt;. A whole file with damaged values: the
/// game starts on it, logs the cause, and resumes the saved game or starts a fresh one. Either way a game
/// is then played.
/// </summary>
[Collection("Singletons")]
public sealed class DamagedStoreTest : IDisposable
{
    /// <summary>
    /// A new folder for each test case, so a file kept aside by one case is never counted by
    /// another.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string DataDir => temp.Combine("data");

    private string StoreFile => DataPaths.StoreFile(DataDir);

    /// <summary>
    /// Every name here needs a branch in WriteDamagedFile, which throws for a name it does not
    /// know. The length of the name also seeds the random bytes, so renaming a case can change its
    /// content.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "random bytes", "random bytes, one page", "zero bytes", "0xFF bytes", "text", "json", "xml",
        "magic only", "magic and random bytes", "truncated header", "truncated to one page", "truncated to half",
        "page size field damaged", "first page zeroed after the header", "another program's database",
        "another layout version", "negative layout version", "application id of another program",
        "prefs table without the value column", "prefs table of another shape", "no prefs table",
        "gzip of a store", "header of a store, rest random",
        "one byte", "one zero byte", "a newline", "two bytes", "magic cut short", "seven bytes",
    };

    /// <summary>
    /// The second item is put into the SQL statement as it stands, so its form decides the stored
    /// type: 'three' is text, 3.5 a real, x'03' a blob. 4294967296 is an integer to SQLite but does
    /// not fit an int. In the boards, index 0 is a corner of the border and 13 (1 * 12 + 1) the
    /// first cell inside it.
    /// </summary>
    public static TheoryData<string, string, string> DamagedValues => new()
    {
        // key, SQL value, what the log says
        { "LEVEL0", "0", "cannot be resumed (level 0" },
        { "LEVEL0", "6", "cannot be resumed (level 6" },
        { "LEVEL0", "-1", "cannot be resumed (level -1" },
        { "LEVEL0", "2147483647", "cannot be resumed (level 2147483647" },
        { "LEVEL0", "'three'", "where an integer is read" },
        { "LEVEL0", "3.5", "where an integer is read" },
        { "LEVEL0", "x'03'", "where an integer is read" },
        { "LEVEL0", "4294967296", "where an integer is read" },
        { "SCORE0", "-5", "negative counter" },
        { "SCORE0", "'lots'", "where an integer is read" },
        { "REMAIN_TIME0", "-1", "negative counter" },
        { "SEARCH_NUM0", "-1", "negative counter" },
        { "SHUFFE_NUM0", "-2147483648", "negative counter" },
        { "TIME_NUM0", "-1", "negative counter" },
        { "PAIR_NUM0", "-1", "negative counter" },
        { "PAIR_NUM0", "9999", "cannot be resumed (pair count 9999" },
        { "PAIR_NUM0", "1", "cannot be resumed (pair count 1" },
        { "PAIR_NUM0", "'x'", "where an integer is read" },
        { "MATRIX0", "''", "cannot be resumed (no board saved" },
        { "MATRIX0", "'not base64 !!'", "Corrupt preference file for MATRIX0" },
        { "MATRIX0", "'AQ=='", "cannot be resumed (no board saved" },
        { "MATRIX0", "'AQIDBA=='", "Corrupt preference file for MATRIX0" },
        { "MATRIX0", "'" + Settings.EncodeIntArray([5]) + "'", "cannot be resumed (board of 1 cells" },
        { "MATRIX0", "'" + Board(m => Set(m, 0, 3)) + "'", "cannot be resumed (tile on the border" },
        { "MATRIX0", "'" + Board(m => Set(m, 13, 99)) + "'", "cannot be resumed (kind 99" },
        { "MATRIX0", "'" + Board(m => Set(m, 13, -4)) + "'", "cannot be resumed (kind -4" },
        { "MATRIX0", "'" + Board(m => Set(m, 13, 0)) + "'", "cannot be resumed (pair count" },
        { "MATRIX0", "'" + Board(m => m[..83]) + "'", "cannot be resumed (board of 83 cells" },
        { "MATRIX0", "42", "where a string is read" },
        { "MATRIX0", "x'00ff'", "where a string is read" },
        { "HAS_SAVE0", "'yes'", "where an integer is read" },
        { "HAS_SAVE0", "1.0", "where an integer is read" },
    };

    // A whole saved normal board, base64 as the store keeps it, damaged by the change.
    private static int[] Set(int[] board, int index, int kind)
    {
        // Changes the array in place and returns it, so that it fits the function Board expects; a
        // cut such as m[..83] returns a new array instead.
        board[index] = kind;
        return board;
    }

    private static string Board(Func<int[], int[]> damage)
    {
        // Seven rows of twelve, row after row. The loops fill rows 1 to 5 and columns 1 to 10 with
        // kinds 1 to 10, and the border stays 0.
        var matrix = new int[7 * 12];
        for (var i = 1; i < 6; i++)
            for (var j = 1; j < 11; j++)
                matrix[i * 12 + j] = 1 + ((i * 12 + j) / 2 % 10);
        // Kinds paired along each row: every kind even.
        for (var i = 1; i < 6; i++)
            for (var j = 1; j < 11; j += 2)
                matrix[i * 12 + j + 1] = matrix[i * 12 + j];
        // The 50 tiles form 25 pairs; cells 13 and 14, for instance, both hold kind 7. Emptying
        // cell 13 leaves 49 tiles, which no pair count can match.
        return Settings.EncodeIntArray(damage((int[])matrix.Clone()));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_fresh_and_plays(string damage)
    {
        // The damaged file is written before any store has been opened here, so the folder has to
        // be made by hand.
        Directory.CreateDirectory(DataDir);
        WriteDamagedFile(damage);
        // Read before the opener moves the file, to show later that the copy kept aside is the
        // same byte for byte.
        var original = File.ReadAllBytes(StoreFile);

        WithGame(3, (rig, opened) =>
        {
            // A persistent store together with a reported problem means that a new file was
            // started, not that the game fell back to running without one.
            Assert.True(opened.Store.IsPersistent, opened.Problem);
            Assert.NotNull(opened.Problem);
            Assert.True(rig.Logged("was unreadable"), string.Join('\n', rig.LogLines));
            // SQLite may leave companion files beside the one kept aside; they are filtered out so
            // that exactly one broken store is counted.
            var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"));
            Assert.Equal(original, File.ReadAllBytes(aside));
            Play(rig);
        });
    }

    // A host and the store opened from the data folder as the game opens it; the host ends first, so
    // what the game saves as it ends reaches the store.
    private void WithGame(int seed, Action<GameRig, PrefsOpenResult> body)
    {
        // The rig comes before the store so that its log catches what the opening reports.
        var rig = new GameRig(seed);
        PrefsOpenResult? opened = null;
        try
        {
            opened = PrefsStoreOpener.Open(DataDir);
            Settings.Store = opened.Store;
            body(rig, opened);
        }
        finally
        {
            rig.Dispose();
            // Null when Open itself threw, in which case only the rig has to be cleaned up.
            opened?.Store.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_is_logged_and_the_game_resumes_or_starts_fresh_and_plays(string key, string value, string logged)
    {
        WriteSavedGame();
        // WithGame has closed the store by now. Without pooling the file is released as soon as
        // this connection is disposed, so the game can open it afterwards.
        using (var raw = new SqliteConnection("Data Source=" + StoreFile + ";Pooling=False"))
        {
            raw.Open();
            using var update = raw.CreateCommand();
            update.CommandText = $"INSERT OR REPLACE INTO prefs (key, value) VALUES ('{key}', {value})";
            update.ExecuteNonQuery();
        }

        WithGame(4, (rig, opened) =>
        {
            // The file itself is whole, so opening must report no problem; the damage shows only
            // when the value is read.
            Assert.True(opened.Store.IsPersistent && opened.Problem is null, opened.Problem);
            // Play comes before the log check because starting or resuming the game is what reads
            // the damaged value.
            var manager = Play(rig);
            Assert.True(rig.Logged(logged), $"'{logged}' not logged:\n{string.Join('\n', rig.LogLines)}");
            Assert.Empty(Directory.GetFiles(DataDir, "*.broken-*"));
            Assert.Equal(GameState.EnterLevel, manager.State);
        });
    }

    // A time-mode game resumed when the slot offers one, else a new one; then ten pairs are played.
    private static GameManager Play(GameRig rig)
    {
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal, saved: Settings.HasSave == 1);
        Assert.Equal(GameState.EnterLevel, manager.State);
        var player = new ScriptedPlayer(rig, manager);
        // Ten pairs, even on top of the three in a resumed save, stay below the 25 of a normal
        // board, so the level does not end and the state remains EnterLevel.
        player.Play(10);
        Assert.Equal(10, player.Moves);
        BoardInvariants.Check(manager, "after ten moves");
        return manager;
    }

    // A real game's record in the normal slot, offered for resuming.
    private void WriteSavedGame() => WithGame(5, (rig, opened) =>
    {
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        new ScriptedPlayer(rig, manager).Play(3);
        manager.SaveGame();
        // Play asks to resume only when this flag is 1, so it is set along with the record.
        Settings.HasSave = 1;
        opened.Store.Flush();
    });

    /// <summary>
    /// Works in three stages: content made without a real store, then a good store cut or
    /// overwritten, and last proper databases whose tables or stamps are wrong. A name matched in
    /// one stage returns before the next begins.
    /// </summary>
    private void WriteDamagedFile(string damage)
    {
        // A fixed seed gives a case the same bytes on every run, so a failure can be repeated.
        var random = new Random(damage.Length);
        byte[] Random(int n)
        {
            var bytes = new byte[n];
            random.NextBytes(bytes);
            return bytes;
        }
        // The 16 bytes every SQLite 3 file starts with, the closing zero included. Cutting to 15
        // drops just that zero, and adding 8176 random bytes makes two pages of 4096.
        byte[] Magic() => "SQLite format 3\0"u8.ToArray();
        switch (damage)
        {
            case "random bytes": File.WriteAllBytes(StoreFile, Random(16384)); return;
            case "random bytes, one page": File.WriteAllBytes(StoreFile, Random(4096)); return;
            case "zero bytes": File.WriteAllBytes(StoreFile, new byte[8192]); return;
            case "0xFF bytes": File.WriteAllBytes(StoreFile, Enumerable.Repeat((byte)0xFF, 8192).ToArray()); return;
            case "text": File.WriteAllText(StoreFile, "LEVEL0=3\nSCORE0=40\n"); return;
            case "json": File.WriteAllText(StoreFile, "{\"LEVEL0\": 3, \"SCORE0\": 40}"); return;
            case "xml": File.WriteAllText(StoreFile, "<?xml version=\"1.0\"?><map><int name=\"LEVEL0\" value=\"3\"/></map>"); return;
            case "magic only": File.WriteAllBytes(StoreFile, Magic()); return;
            case "magic and random bytes": File.WriteAllBytes(StoreFile, [.. Magic(), .. Random(8176)]); return;
            case "one byte": File.WriteAllBytes(StoreFile, [(byte)'x']); return;
            case "one zero byte": File.WriteAllBytes(StoreFile, [0]); return;
            case "a newline": File.WriteAllText(StoreFile, "\n"); return;
            case "two bytes": File.WriteAllBytes(StoreFile, [0x53, 0x51]); return;
            case "magic cut short": File.WriteAllBytes(StoreFile, Magic()[..15]); return;
            case "seven bytes": File.WriteAllBytes(StoreFile, Random(7)); return;
        }
        var whole = GoodStore();
        switch (damage)
        {
            case "truncated header": File.WriteAllBytes(StoreFile, whole[..60]); return;
            case "truncated to one page": File.WriteAllBytes(StoreFile, whole[..4096]); return;
            case "truncated to half": File.WriteAllBytes(StoreFile, whole[..(whole.Length / 2)]); return;
            case "page size field damaged":
                // Bytes 16 and 17 hold the page size, high byte first. 0x1234 is 4660, not a power
                // of two, so SQLite cannot accept it.
                whole[16] = 0x12;
                whole[17] = 0x34;
                File.WriteAllBytes(StoreFile, whole);
                return;
            case "first page zeroed after the header":
                // The file header takes the first 100 bytes and stays whole; the rest of page one,
                // where the schema table begins, is wiped.
                Array.Clear(whole, 100, 4096 - 100);
                File.WriteAllBytes(StoreFile, whole);
                return;
            case "gzip of a store":
                // The zip stream is disposed before the file under it, which writes out its last
                // block.
                using (var file = File.Create(StoreFile))
                using (var zip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionLevel.Fastest))
                    zip.Write(whole);
                return;
            case "header of a store, rest random":
                File.WriteAllBytes(StoreFile, [.. whole[..100], .. Random(whole.Length - 100)]);
                return;
        }
        File.Delete(StoreFile);
        using var raw = new SqliteConnection("Data Source=" + StoreFile + ";Pooling=False");
        raw.Open();
        using var create = raw.CreateCommand();
        // Stamps the database as this program's own, so that in the cases using it the table alone
        // is wrong. The cases with a wrong id or version do the opposite and keep the table right.
        var ours = $"PRAGMA application_id = {SqlitePrefsStore.ApplicationId}; PRAGMA user_version = {SqlitePrefsStore.SchemaVersion};";
        // SQLite accepts all of these files as valid, so only a check of stamps and columns can
        // turn them down.
        create.CommandText = damage switch
        {
            "another program's database" => "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes VALUES (1, 'mine')",
            "another layout version" => $"CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA application_id = {SqlitePrefsStore.ApplicationId}; PRAGMA user_version = 7",
            "negative layout version" => $"CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA application_id = {SqlitePrefsStore.ApplicationId}; PRAGMA user_version = -1",
            "application id of another program" => $"CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA application_id = 12345; PRAGMA user_version = {SqlitePrefsStore.SchemaVersion}",
            "prefs table without the value column" => "CREATE TABLE prefs (key TEXT PRIMARY KEY); " + ours,
            "prefs table of another shape" => "CREATE TABLE prefs (name TEXT, number INTEGER); " + ours,
            "no prefs table" => "CREATE TABLE other (key TEXT, value); " + ours,
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage),
        };
        create.ExecuteNonQuery();
    }

    // The bytes of a whole store of several pages, written by the store itself.
    private byte[] GoodStore()
    {
        // The store has to be closed before its bytes are read, or part of the data might not be
        // in the main file yet.
        using (var store = SqlitePrefsStore.Open(StoreFile))
        {
            store.Batch(w =>
            {
                // 300 values of 200 characters are some 60,000 bytes, well over ten pages of 4096,
                // so cutting to one page or to half really loses data.
                for (var i = 0; i < 300; i++)
                    w.SetString("key" + i, new string((char)('a' + (i % 26)), 200));
            });
        }
        var bytes = File.ReadAllBytes(StoreFile);
        // Companion files and the store are removed after reading, so that the damaged file
        // written next stands alone and no leftover journal can be applied to it.
        foreach (var suffix in SqlitePrefsStore.Companions)
            File.Delete(StoreFile + suffix);
        File.Delete(StoreFile);
        return bytes;
    }
}
