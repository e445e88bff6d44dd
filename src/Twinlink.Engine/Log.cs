using System.Globalization;

namespace Twinlink.Engine;

/// <summary>
/// The engine's log. Messages go to every registered sink; the desktop host adds standard error and
/// the log file, the headless host a recorder that tests read back. Writing a line never throws: a
/// sink that fails (a full disk, a closed terminal) loses that line, and the lines it lost are
/// counted and reported to it as one warning the next time it works again.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static Entry[] sinks = [];
    private static long dropped;

    // Set on a thread whose lines go nowhere for a while (see Quiet).
    [ThreadStatic]
    private static bool quietThread;

    /// <summary>
    /// Adds a sink; the returned handle removes it again when disposed, first telling the sink, if it
    /// can now take it, how many lines it lost and has not been told of yet.
    /// </summary>
    public static LogSinkHandle AddSink(Action<LogLevel, string> sink)
    {
        var entry = new Entry(sink);
        lock (gate)
            sinks = [.. sinks, entry];
        return new LogSinkHandle(entry);
    }

    /// <summary>Removes every sink (used when a host starts over).</summary>
    public static void ClearSinks()
    {
        lock (gate)
            sinks = [];
    }

    internal static void Remove(Entry entry)
    {
        lock (gate)
            sinks = Array.FindAll(sinks, s => s != entry);
        entry.Close();
    }

    /// <summary>Lines that some sink could not write, over the whole run.</summary>
    public static long DroppedLines => Interlocked.Read(ref dropped);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (quietThread)
            return;
        // Sinks are copied on change, so a sink may add or remove sinks while it runs.
        var current = sinks;
        foreach (var entry in current)
            entry.Write(level, message);
    }

    /// <summary>
    /// Until the returned scope is disposed, lines written on the calling thread go to no sink (other
    /// threads' lines go on as ever): for work done only to run code ahead, whose lines the real run
    /// writes again. Dispose it on the thread that asked for it.
    /// </summary>
    public static IDisposable Quiet()
    {
        bool wasQuiet = quietThread;
        quietThread = true;
        return new QuietScope(wasQuiet);
    }

    private sealed class QuietScope(bool wasQuiet) : IDisposable
    {
        public void Dispose() => quietThread = wasQuiet;
    }

    /// <summary>The warning a sink is given when it works again after losing <paramref name="count"/> lines.</summary>
    public static string DroppedNotice(long count) =>
        count.ToString(CultureInfo.InvariantCulture) + " log line" + (count == 1 ? " was" : "s were") + " lost: the log could not be written";

    internal sealed class Entry(Action<LogLevel, string> sink)
    {
        private long lost;

        public long Lost => Interlocked.Read(ref lost);

        public void Write(LogLevel level, string message)
        {
            try
            {
                ReportLost();
                sink(level, message);
            }
            catch (Exception)
            {
                // Whatever the sink's trouble, logging must not be what stops the game.
                Interlocked.Increment(ref lost);
                Interlocked.Increment(ref dropped);
            }
        }

        /// <summary>Tells the sink of the lines it lost; throws as the sink does, leaving the count.</summary>
        public void ReportLost()
        {
            var owed = Interlocked.Read(ref lost);
            if (owed == 0)
                return;
            sink(LogLevel.Warning, DroppedNotice(owed));
            Interlocked.Add(ref lost, -owed);
        }

        public void Close()
        {
            try
            {
                ReportLost();
            }
            catch (Exception)
            {
                // Still failing at the end: nothing more can be said there.
            }
        }
    }
}
