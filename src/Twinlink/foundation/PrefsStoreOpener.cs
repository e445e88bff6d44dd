using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>What <see cref="PrefsStoreOpener.Open"/> gave: always a usable store, and a one-line problem when there was one.</summary>
public sealed record PrefsOpenResult(IPrefsStore Store, string? Problem);

/// <summary>
/// Opens the game's store in a data folder and never fails: a damaged file is moved aside and replaced by a
/// fresh one; a folder that cannot be written, or a store held by another running game, gives a store in
/// memory (the game plays with defaults and saves nothing) and a clear one-line message in the log.
/// </summary>
public static class PrefsStoreOpener
{
    public static PrefsOpenResult Open(string dataDirectory)
    {
        var file = DataPaths.StoreFile(dataDirectory);
        // Paths may come from the command line or the environment; they reach the log escaped.
        var shownFile = LogText.Escape(file);
        try
        {
            PrivateFiles.CreateFolder(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory("Cannot create the data folder " + LogText.Escape(dataDirectory) + " (" + OneLine(e.Message) + "); playing with default settings, nothing will be saved.");
        }

        string? problem = null;
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new PrefsOpenResult(SqlitePrefsStore.Open(file), problem);
            }
            catch (PrefsStoreOpenException e) when (e.Failure == PrefsOpenFailure.Damaged && attempt == 0)
            {
                string aside;
                try
                {
                    aside = MoveAside(file);
                }
                catch (Exception move) when (move is IOException or UnauthorizedAccessException)
                {
                    return InMemory("Saved data " + shownFile + " is unreadable (" + OneLine(e.Message) + ") and could not be moved aside (" + OneLine(move.Message) + "); playing with default settings, nothing will be saved.");
                }
                problem = "Saved data " + shownFile + " was unreadable (" + OneLine(e.Message) + "); moved it to " + LogText.Escape(aside) + " and started with default settings.";
                Log.Error(problem);
            }
            catch (PrefsStoreOpenException e) when (e.Failure == PrefsOpenFailure.Locked)
            {
                return InMemory("Another running Twinlink is using " + shownFile + "; this one plays with default settings and saves nothing.");
            }
            catch (PrefsStoreOpenException e) when (e.Failure == PrefsOpenFailure.Refused)
            {
                return InMemory("Saved data not used: " + OneLine(e.Message) + "; playing with default settings, nothing will be saved.");
            }
            catch (PrefsStoreOpenException e)
            {
                var reason = FolderIsWritable(dataDirectory) ? OneLine(e.Message) : "the folder is read-only";
                // Without a way to write, the player still gets what was saved there, read as it stands.
                IReadOnlyList<GameRecord> records = [];
                var snapshot = File.Exists(file) ? SqlitePrefsStore.TryReadSnapshot(file, out records) : null;
                if (snapshot != null)
                    return InMemory("Cannot write saved data " + shownFile + " (" + reason + "); playing with the values saved there, nothing new will be saved.", snapshot, records);
                return InMemory("Cannot use saved data " + shownFile + " (" + reason + "); playing with default settings, nothing will be saved.");
            }
        }
    }

    /// <summary>Renames the file and its companion logs to a new name beside it; nothing is deleted or overwritten.</summary>
    internal static string MoveAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = file + ".broken-" + stamp;
        for (var n = 2; Taken(target); n++)
            target = file + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(file, target, overwrite: false);
        // A stale log must not be replayed into the fresh file, so it goes along with its database.
        foreach (var suffix in SqlitePrefsStore.Companions)
        {
            if (File.Exists(file + suffix))
                File.Move(file + suffix, target + suffix, overwrite: false);
        }
        return target;
    }

    private static bool Taken(string target)
        => File.Exists(target) || SqlitePrefsStore.Companions.Any(suffix => File.Exists(target + suffix));

    private static PrefsOpenResult InMemory(string problem, IReadOnlyDictionary<string, object>? values = null,
        IReadOnlyList<GameRecord>? records = null)
    {
        Log.Error(problem);
        return new PrefsOpenResult(values == null ? new MemoryPrefsStore() : new MemoryPrefsStore(values, records), problem);
    }

    private static bool FolderIsWritable(string dataDirectory)
    {
        var probe = Path.Combine(dataDirectory, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string OneLine(string text) => LogText.Escape(text.ReplaceLineEndings(" ").Trim());
}
