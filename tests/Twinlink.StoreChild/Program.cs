using Twinlink.Foundation;

// Usage: Twinlink.StoreChild rewrite STOREFILE
// Opens the store, prints "ready N" and rewrites the slot-1 saved-game record with generation N, N+1, ...
// forever. Every field of a record is derived from its generation, so a reader can tell a whole record
// from a mix of two.
//
// Usage: Twinlink.StoreChild open DATADIR
// Opens and closes a store in a temporary folder, prints "waiting", opens the store of DATADIR as the
// game does once a line arrives on standard input, prints "owner" (after saving its process id as
// "OWNER") or "refused: <problem>", and holds the store until standard input closes; many started
// together race for one fresh folder.
if (args.Length == 2 && args[0] == "open")
{
    // Warmed up on a folder of its own first, so that after the signal the opens race as tightly as
    // real ones can, not spread out by loading and compiling the store's code.
    var warmUp = Directory.CreateTempSubdirectory("twinlink-warm-");
    PrefsStoreOpener.Open(warmUp.FullName).Store.Dispose();
    warmUp.Delete(recursive: true);
    Console.Out.WriteLine("waiting");
    Console.Out.Flush();
    Console.In.ReadLine();
    var opened = PrefsStoreOpener.Open(args[1]);
    using (opened.Store)
    {
        if (opened.Store.IsPersistent)
        {
            opened.Store.SetInt("OWNER", Environment.ProcessId);
            Console.Out.WriteLine("owner");
        }
        else
        {
            Console.Out.WriteLine("refused: " + opened.Problem);
        }
        Console.Out.Flush();
        Console.In.ReadToEnd();
    }
    return 0;
}

if (args.Length != 2 || args[0] != "rewrite")
{
    Console.Error.WriteLine("usage: Twinlink.StoreChild rewrite STOREFILE | open DATADIR");
    return 2;
}

using var store = SqlitePrefsStore.Open(args[1]);
Settings.Store = store;
Settings.SaveMode = 1;

var generation = Settings.GameMode + 1;
Console.Out.WriteLine("ready " + generation);
Console.Out.Flush();

while (true)
{
    Settings.WriteSavedGame(RecordOf(generation));
    generation++;
}

static SavedGameRecord RecordOf(int g)
{
    var matrix = new int[120];
    for (var k = 0; k < matrix.Length; k++)
        matrix[k] = g ^ k;
    return new SavedGameRecord(g, g + 1, g + 2, g + 3, g + 4, g + 5, g + 6, g + 7, g + 8, matrix);
}
