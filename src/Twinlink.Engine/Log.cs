namespace Twinlink.Engine;

/// <summary>
/// The engine's log. Messages go to every registered sink; the desktop host adds standard error and
/// the log file, the headless host a recorder that tests read back.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<LogLevel, string>[] sinks = [];

    /// <summary>Adds a sink; the returned handle removes it again when disposed.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (gate)
            sinks = [.. sinks, sink];
        return new SinkHandle(sink);
    }

    /// <summary>Removes every sink (used when a host starts over).</summary>
    public static void ClearSinks()
    {
        lock (gate)
            sinks = [];
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Sinks are copied on change, so a sink may add or remove sinks while it runs.
        var current = sinks;
        foreach (var sink in current)
            sink(level, message);
    }

    private sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (gate)
                sinks = Array.FindAll(sinks, s => s != sink);
        }
    }
}
