using System.Globalization;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>
/// The log on standard error and in twinlink.log. Lines logged before the file opens are kept and
/// written first, so the file tells the whole run; the file opens only once the window is up, so a
/// run that cannot start writes nothing.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> early = [];
    private StreamWriter? writer;
    private IDisposable? stderrSink;
    private IDisposable? fileSink;

    public void AttachStandardError()
    {
        stderrSink = Log.AddSink((level, message) => Console.Error.WriteLine($"twinlink: {Label(level)}: {message}"));
        fileSink = Log.AddSink(WriteToFile);
    }

    /// <summary>Opens (appending) the log file in <paramref name="folder"/>; false when it cannot.</summary>
    public bool Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(DataPaths.LogFile(folder), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (gate)
            {
                writer = new StreamWriter(stream) { AutoFlush = true };
                foreach (var line in early)
                    writer.WriteLine(line);
                early.Clear();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the log in '{folder}': {e.Message}");
            return false;
        }
    }

    private void WriteToFile(LogLevel level, string message)
    {
        string line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Label(level)}: {message}";
        lock (gate)
        {
            if (writer != null)
                writer.WriteLine(line);
            else if (early.Count < 1000)
                early.Add(line);
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Dispose()
    {
        stderrSink?.Dispose();
        fileSink?.Dispose();
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
