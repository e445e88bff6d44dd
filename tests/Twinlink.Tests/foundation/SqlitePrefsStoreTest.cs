/*
 * Exercises the prefs store against real SQLite files in a temporary folder. Most tests open a
 * store through PrefsStoreOpener, write, dispose it, then open the same folder again and compare
 * what comes back. The dispose has to come first, because a store that is still open makes the
 * next opener fall back to memory. Helpers set up the hard cases: WriteDamagedFile plants unusable
 * files, while ReadOnly and ReadOnlyFiles block writes until the object they return is disposed.
 * The log recorder shows which problems were reported, and how often.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Tests.Foundation;

/// <summary>
/// Some tests assign the static Settings.Store, so the class shares a collection with other users
/// of such statics, and xunit runs those one after another. Each test case gets its own instance,
/// hence its own folder and log.
/// </summary>
[Collection("Singletons")]
public sealed class SqlitePrefsStoreTest : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogRecorder log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// A subfolder that nothing creates in advance, so opening the store has to create it unless a
    /// test does so first.
    /// </summary>
    private string DataDir => temp.Combine("data");

    private string StoreFile => DataPaths.StoreFile(DataDir);

    /// <summary>
    /// Fails with the opener's own problem text when it fell back to a memory store, so a test
    /// cannot pass without touching the file. The caller owns the store and must dispose it before
    /// the folder can be opened persistently again.
    /// </summary>
    private IPrefsStore OpenPersistent()
    {
        var result = PrefsStoreOpener.Open(DataDir);
        Assert.True(result.Store.IsPersistent, result.Problem);
        return result.Store;
    }

    public static TheoryData<string> AwkwardKeys => new()
    {
        "plain",
        "it's",
        "x'); DROP TABLE prefs; --",
        "$key",
        "",
        "ключ 钥匙",
    };

    [Fact]
    public void ValuesSurviveCloseAndReopenInAWalFile()
    {
        Assert.False(Directory.Exists(DataDir));
        using (var store = OpenPersistent())
        {
            store.SetInt("LEVEL0", 3);
            // Writing a key twice must replace the value: 4 is expected after reopening, not 3.
            store.SetInt("LEVEL0", 4);
            store.SetInt("negative", int.MinValue);
            store.SetString("CURRENT_THEME1", "fruits");
            store.SetString("empty", "");
            store.Batch(w =>
            {
                w.SetInt("a", 1);
                w.SetString("b", "two");
            });
            store.Flush();
        }

        // WAL mode is recorded in the file header (bytes 18 and 19 are 2).
        var header = File.ReadAllBytes(StoreFile)[..20];
        Assert.Equal(new byte[] { 2, 2 }, header[18..20]);

        using var reopened = OpenPersistent();
        Assert.Equal(4, reopened.GetInt("LEVEL0"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal("fruits", reopened.GetString("CURRENT_THEME1"));
        // A stored empty string counts as present, so GetString must return it and not the default
        // passed in.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal("two", reopened.GetString("b"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal(9, reopened.GetInt("missing", 9));
        // Neither a normal open nor a read of a missing key may log anything.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A key pasted into SQL text would break the statement or, with the DROP TABLE key, remove the
    /// table, and the reads after reopening would then fail. Each key is used for a string and,
    /// with "#n" added, for an int.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwkwardKeys))]
    public void KeysAreDataNeverSql(string key)
    {
        using (var store = OpenPersistent())
        {
            store.SetString(key, key + " value");
            store.SetInt(key + "#n", 12);
        }
        using var reopened = OpenPersistent();
        Assert.Equal(key + " value", reopened.GetString(key));
        Assert.Equal(12, reopened.GetInt(key + "#n"));
        // No other key may turn up as "plain". The second operand switches this check off in the
        // one case where "plain" itself was written.
        Assert.False(reopened.HasKey("plain") && key != "plain");
    }

    [Fact]
    public void SettingsRecordRoundTripsThroughTheFile()
    {
        // The host has to be in place while the Settings statics are used, and it outlives both
        // stores.
        using var host = new HeadlessHost();
        // 120 cells with the values 0 to 18 repeating: cell 18 holds 18, cell 19 holds 0 again and
        // cell 119 holds 5. A shifted or shortened board therefore compares unequal.
        var board = Enumerable.Range(0, 120).Select(i => i % 19).ToArray();
        using (var store = OpenPersistent())
        {
            Settings.Store = store;
            // Set before the write and not again before the read, so both use the same save slot.
            Settings.SaveMode = 1;
            Settings.WriteSavedGame(new SavedGameRecord(1, 1, 5, 120, 0, 3, 2, 60, 1, board));
        }
        using (var reopened = OpenPersistent())
        {
            Settings.Store = reopened;
            var record = Settings.ReadSavedGame();
            Assert.Equal((5, 120, 60), (record.Level, record.Score, record.PairNum));
            Assert.Equal(board, record.Matrix);
        }
    }

    /// <summary>
    /// Tests fed from here run on both implementations, which keeps the memory fallback in step
    /// with the file store.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void BatchThatThrowsStoresNothing(string kind)
    {
        using var store = kind == "memory" ? new MemoryPrefsStore() : OpenPersistent();
        store.SetInt("LEVEL0", 1);
        // The exception comes after both writes and must pass through Batch to the caller. Both
        // writes are then undone: LEVEL0 is back to 1, and MATRIX0, which did not exist before, is
        // still absent.
        Assert.Throws<InvalidOperationException>(() => store.Batch(w =>
        {
            w.SetInt("LEVEL0", 2);
            w.SetString("MATRIX0", "AQ==");
            throw new InvalidOperationException("interrupted");
        }));
        Assert.Equal(1, store.GetInt("LEVEL0"));
        Assert.False(store.HasKey("MATRIX0"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void TypeMismatchReadsDefaultWithAWarning(string kind)
    {
        using var store = kind == "memory" ? new MemoryPrefsStore() : OpenPersistent();
        store.SetString("LEVEL0", "three");
        store.SetInt("CURRENT_THEME0", 3);
        Assert.Equal(7, store.GetInt("LEVEL0", 7));
        Assert.Equal("first", store.GetString("CURRENT_THEME0", "first"));
        // Warnings are expected in the order of the reads, one for each, with the key named in the
        // text. The two writes add none.
        var warnings = log.At(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("LEVEL0", warnings[0]);
        Assert.Contains("CURRENT_THEME0", warnings[1]);
    }

    [Fact]
    public void ValuesOfForeignTypesInTheFileReadAsDefaults()
    {
        // Opening and closing at once creates the file with its prefs table and releases it for
        // the raw connection below.
        using (OpenPersistent())
        {
        }
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left when the store opens it next.
        using (var raw = new SqliteConnection("Data Source=" + StoreFile + ";Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            // 4294967296 is 2 to the power of 32, too large for an int; cutting it to 32 bits
            // would give 0, and cutting 1.5 would give 1. The default of -1 tells either apart
            // from a proper refusal.
            insert.CommandText = "INSERT INTO prefs VALUES ('big', 4294967296), ('real', 1.5), ('blob', x'0102')";
            insert.ExecuteNonQuery();
        }
        using var store = OpenPersistent();
        Assert.Equal(-1, store.GetInt("big", -1));
        Assert.Equal(-1, store.GetInt("real", -1));
        Assert.Equal("d", store.GetString("blob", "d"));
        Assert.Equal(3, log.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// These names select the branches of WriteDamagedFile. A name it does not list ends up in its
    /// last case, the prefs table with other columns, so a new entry here needs a branch there.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "garbage",
        "text",
        "truncated header",
        "truncated pages",
        "other program's database",
        "other layout version",
        "prefs table of another shape",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsMovedAsideAndTheGameStartsWithDefaults(string damage)
    {
        Directory.CreateDirectory(DataDir);
        WriteDamagedFile(damage);
        // Read before the open, since the opener moves this file away and puts a new store in its
        // place.
        var original = File.ReadAllBytes(StoreFile);

        var result = PrefsStoreOpener.Open(DataDir);
        using (var store = result.Store)
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("LEVEL0"));
            Assert.Equal(0, store.GetInt("LEVEL0"));
            store.SetInt("LEVEL0", 2);
        }

        // SQLite's side files may have been moved along with the database, so they are filtered
        // out and exactly one main file must remain.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.NotNull(result.Problem);
        Assert.DoesNotContain('\n', result.Problem);
        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Contains(aside, error);
        Assert.Contains(StoreFile, error);

        // The replacement store has to be a lasting one: the value written after the recovery is
        // still there on the next open.
        using var reopened = OpenPersistent();
        Assert.Equal(2, reopened.GetInt("LEVEL0"));
    }

    [Fact]
    public void SecondDamagedFileGetsANameOfItsOwn()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(StoreFile, "first broken file, long enough to be read as a header....................................................");
        PrefsStoreOpener.Open(DataDir).Store.Dispose();
        // The first open left a new, working store under this name; it goes so that a second
        // broken file can take its place.
        File.Delete(StoreFile);
        File.WriteAllText(StoreFile, "second broken file, long enough to be read as a header...................................................");
        PrefsStoreOpener.Open(DataDir).Store.Dispose();

        // Sorted by content, not by file name, so "first" comes before "second" whatever names the
        // moved files were given.
        var aside = Directory.GetFiles(DataDir, "prefs.db.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(2, aside.Length);
        Assert.StartsWith("first", aside[0]);
        Assert.StartsWith("second", aside[1]);
    }

    [Fact]
    public void SecondGameOnTheSameFolderPlaysInMemoryAndLeavesTheFirstsDataAlone()
    {
        using var first = OpenPersistent();
        first.SetInt("LEVEL0", 4);

        // The first store is still open here, which is what forces the second opener into memory.
        var second = PrefsStoreOpener.Open(DataDir);
        Assert.False(second.Store.IsPersistent);
        Assert.Contains("Another running Twinlink is using " + StoreFile, second.Problem);
        Assert.Equal([second.Problem!], log.At(LogLevel.Error));
        second.Store.SetInt("LEVEL0", 99);
        second.Store.Dispose();

        first.SetInt("SCORE0", 10);
        // Releases the file so the third open can own it. The using declaration disposes the store
        // again at the end of the test, so Dispose must tolerate a second call.
        first.Dispose();
        using var third = OpenPersistent();
        Assert.Equal(4, third.GetInt("LEVEL0"));
        Assert.Equal(10, third.GetInt("SCORE0"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadOnlyFolderGivesOneLineAndLeavesTheFileAlone(bool withExistingFile)
    {
        if (withExistingFile)
        {
            using var store = OpenPersistent();
            store.SetInt("LEVEL0", 5);
        }
        else
        {
            Directory.CreateDirectory(DataDir);
        }
        var before = withExistingFile ? File.ReadAllBytes(StoreFile) : null;

        PrefsOpenResult result;
        // Write access returns as soon as Open is done. The later SetInt could therefore reach the
        // file if the store still wrote to it, and the byte comparison below would show that.
        using (ReadOnly(DataDir))
            result = PrefsStoreOpener.Open(DataDir);

        Assert.False(result.Store.IsPersistent);
        Assert.NotNull(result.Problem);
        Assert.DoesNotContain('\n', result.Problem);
        Assert.Contains(StoreFile, result.Problem);
        Assert.Contains("read-only", result.Problem);
        Assert.Equal([result.Problem], log.At(LogLevel.Error));
        // What was saved there is still played with; only new saves are off.
        Assert.Equal(withExistingFile ? 5 : 0, result.Store.GetInt("LEVEL0"));
        result.Store.SetInt("LEVEL0", 6);
        Assert.Equal(6, result.Store.GetInt("LEVEL0"));
        // A file that merely cannot be written must not be taken for a damaged one and moved
        // aside.
        Assert.Empty(Directory.GetFiles(DataDir, "*.broken-*"));

        if (withExistingFile)
        {
            Assert.Equal(before, File.ReadAllBytes(StoreFile));
            using var reopened = OpenPersistent();
            Assert.Equal(5, reopened.GetInt("LEVEL0"));
        }
    }

    [Fact]
    public void ReadOnlyFolderLeftByAKilledGameStillGivesItsLastWrites()
    {
        var killed = temp.Combine("killed");
        Directory.CreateDirectory(killed);
        using (var store = OpenPersistent())
        {
            store.SetInt("LEVEL0", 5);
            store.SetString("CURRENT_THEME0", "animals");
            // Copied while the store is open, because closing the last connection folds the WAL
            // into the main file and deletes it. The length check makes sure there are writes in
            // the WAL to recover.
            Assert.True(new FileInfo(StoreFile + "-wal").Length > 0);
            // The files as a SIGKILL leaves them: the last writes only in the WAL. Copied by cp, which
            // takes no lock, since the store holds one.
            Run("cp", StoreFile, StoreFile + "-wal", killed);
        }

        // A read-only mount: neither the folder nor its files can be written.
        PrefsOpenResult result;
        using (ReadOnlyFiles(killed))
        using (ReadOnly(killed))
            result = PrefsStoreOpener.Open(killed);

        Assert.False(result.Store.IsPersistent);
        Assert.Contains("playing with the values saved there", result.Problem);
        Assert.Equal(5, result.Store.GetInt("LEVEL0"));
        Assert.Equal("animals", result.Store.GetString("CURRENT_THEME0"));
        Assert.Equal(["prefs.db", "prefs.db-wal"], Directory.GetFiles(killed).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Read as a URI, "%41" would turn into "A", so "a%41b" would lead to the folder "aAb"; "%25"
    /// stands for "%", while "#" and "?" would end the path. The decoy is the name such a reading
    /// would arrive at.
    /// </summary>
    [Theory]
    [InlineData("a%41b", "aAb")]
    [InlineData("a%2541b", "a%41b")]
    [InlineData("c#d", "c")]
    [InlineData("e?mode=memory", "e")]
    public void AFolderNameIsAPathNeverAUri(string name, string decoy)
    {
        var folder = temp.Combine(name);
        // The decoy holds 9 and the real folder 5, so a value read from the wrong place is
        // recognisable.
        using (var decoyStore = PrefsStoreOpener.Open(temp.Combine(decoy)).Store)
            decoyStore.SetInt("LEVEL0", 9);
        using (var store = PrefsStoreOpener.Open(folder).Store)
        {
            Assert.True(store.IsPersistent);
            store.SetInt("LEVEL0", 5);
        }
        Assert.True(File.Exists(Path.Combine(folder, "prefs.db")));

        PrefsOpenResult result;
        // Reading saved values from a folder that cannot be written must take the name literally
        // too.
        using (ReadOnly(folder))
            result = PrefsStoreOpener.Open(folder);

        Assert.Contains("playing with the values saved there", result.Problem);
        Assert.Equal(5, result.Store.GetInt("LEVEL0"));
    }

    /// <summary>
    /// The platform attribute only informs the compiler's analyzer; it does not skip the test on
    /// other systems.
    /// </summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public void TheStoreAndItsWalAre0600InAFolderMade0700()
    {
        using var store = OpenPersistent();
        // A write ensures that the WAL file exists before its mode is checked.
        store.SetInt("LEVEL0", 1);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile + "-wal"));
    }

    /// <summary>
    /// Covers links in place of the database and of its side files. With targetExists false the
    /// link dangles, and following it would create the victim file.
    /// </summary>
    [Theory]
    [InlineData("prefs.db", true)]
    [InlineData("prefs.db", false)]
    [InlineData("prefs.db-wal", true)]
    [InlineData("prefs.db-journal", false)]
    public void ALinkPlantedAtTheStoresNameIsNotFollowed(string name, bool targetExists)
    {
        Directory.CreateDirectory(DataDir);
        var victim = temp.Combine("victim");
        if (targetExists)
            File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(Path.Combine(DataDir, name), victim);

        var result = PrefsStoreOpener.Open(DataDir);

        Assert.False(result.Store.IsPersistent);
        Assert.Equal([result.Problem!], log.At(LogLevel.Error));
        Assert.Contains(Path.Combine(DataDir, name) + " is a symbolic link", result.Problem);
        result.Store.SetInt("LEVEL0", 3);
        result.Store.Dispose();
        // The victim keeps its text, or still does not exist, even after a write to the returned
        // store.
        Assert.Equal(targetExists ? "precious" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
        Assert.Empty(Directory.GetFiles(DataDir, "*.broken-*"));
    }

    [Fact]
    public void FolderThatCannotBeCreatedGivesOneLine()
    {
        File.WriteAllText(temp.Combine("file"), "a file where a folder is wanted");
        // The parent of this folder is a regular file, so creating it fails even for root.
        var dir = temp.Combine("file", "data");
        var result = PrefsStoreOpener.Open(dir);
        Assert.False(result.Store.IsPersistent);
        Assert.Contains(dir, result.Problem);
        Assert.DoesNotContain('\n', result.Problem!);
    }

    /// <summary>
    /// Leaves an unusable file at StoreFile with no connection open on it. DataDir must already
    /// exist, as the raw writes do not create it.
    /// </summary>
    private void WriteDamagedFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(StoreFile, bytes);
                break;
            case "text":
                File.WriteAllText(StoreFile, "LEVEL0=3\nSCORE0=40\n");
                break;
            case "truncated header":
            case "truncated pages":
                using (var store = OpenPersistent())
                {
                    store.Batch(w =>
                    {
                        // 300 values of 200 characters make about 60,000 bytes, enough to spread
                        // over many pages.
                        for (var i = 0; i < 300; i++)
                            w.SetString("key" + i, new string((char)('a' + i % 26), 200));
                    });
                }
                var whole = File.ReadAllBytes(StoreFile);
                // More than 32,768 bytes in the main file shows that closing the store moved the
                // values out of the WAL; otherwise the cut below would remove little.
                Assert.True(whole.Length > 8 * 4096);
                // 60 bytes end inside SQLite's 100-byte header. Half the file keeps the header
                // whole but loses the later pages.
                File.WriteAllBytes(StoreFile, whole[..(damage == "truncated header" ? 60 : whole.Length / 2)]);
                break;
            default:
                using (var raw = new SqliteConnection("Data Source=" + StoreFile + ";Pooling=False"))
                {
                    raw.Open();
                    using var create = raw.CreateCommand();
                    // All three are valid SQLite databases that the store still has to refuse: one
                    // without a prefs table, one with the right application id but layout version
                    // 7, and one where id and version match and only the columns differ. The
                    // second works as long as SchemaVersion is not 7.
                    create.CommandText = damage switch
                    {
                        "other program's database" => "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes VALUES (1, 'mine')",
                        "other layout version" => $"CREATE TABLE prefs (key TEXT PRIMARY KEY, value); PRAGMA application_id = {SqlitePrefsStore.ApplicationId}; PRAGMA user_version = 7",
                        _ => $"CREATE TABLE prefs (name TEXT, number INTEGER); PRAGMA application_id = {SqlitePrefsStore.ApplicationId}; PRAGMA user_version = {SqlitePrefsStore.SchemaVersion}",
                    };
                    create.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>Makes a folder read-only for this process, root included (root ignores permission bits).</summary>
    private static IDisposable ReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("the store tests run on Linux");
        // For root the immutable attribute does the blocking. It has to be taken off again, or the
        // temporary folder cannot be deleted.
        if (Environment.IsPrivilegedProcess)
        {
            Run("chattr", "+i", dir);
            AssertReadOnly(dir);
            return new Undo(() => Run("chattr", "-i", dir));
        }
        var mode = File.GetUnixFileMode(dir);
        // Read and execute remain, so files inside can still be listed and opened; only creating,
        // renaming and deleting them is blocked.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        AssertReadOnly(dir);
        return new Undo(() =>
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(dir, mode);
        });
    }

    /// <summary>Makes every file in a folder read-only for this process, root included.</summary>
    private static IDisposable ReadOnlyFiles(string dir)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("the store tests run on Linux");
        // The list is taken once, so the undo covers exactly the files that were locked, and
        // files[i] belongs to modes[i].
        var files = Directory.GetFiles(dir);
        if (Environment.IsPrivilegedProcess)
        {
            Run("chattr", ["+i", .. files]);
            return new Undo(() => Run("chattr", ["-i", .. files]));
        }
        var modes = files.Select(File.GetUnixFileMode).ToArray();
        foreach (var file in files)
            File.SetUnixFileMode(file, UnixFileMode.UserRead);
        return new Undo(() =>
        {
            for (var i = 0; i < files.Length; i++)
            {
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(files[i], modes[i]);
            }
        });
    }

    /// <summary>
    /// Tries a real write instead of trusting the mode bits, so a test cannot pass on a folder that
    /// was still writable. A probe that does get written is deleted before the assertion fails.
    /// </summary>
    private static void AssertReadOnly(string dir)
    {
        var probe = Path.Combine(dir, "probe");
        var writable = true;
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
        }
        Assert.False(writable, "could not make " + dir + " read-only for the test");
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        // Read to the end before waiting, since a child blocked on a full error pipe would never
        // exit.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, program + " " + string.Join(' ', args) + ": " + error);
    }

    /// <summary>
    /// Turns a clean-up action into something a using statement runs, also when the body throws.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
