using System.Globalization;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>
/// The log on standard error and in twinlink.log. Lines logged before the file opens are kept and
/// written first, so the file tells the whole run; the file opens only once the window is up, so a
/// run that cannot start writes nothing. Debug lines are left out unless TWINLINK_LOG=debug. A line
/// that cannot be written (a full disk) is lost and counted by <see cref="Log"/>, never fatal.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string LevelVariable = "TWINLINK_LOG";

    private readonly object gate = new();
    private readonly List<string> early = [];
    private readonly LogLevel threshold;
    private StreamWriter? writer;
    private bool noFile;
    private int earlyLost;
    private LogSinkHandle? stderrSink;
    private LogSinkHandle? fileSink;

    public LogFile(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        threshold = string.Equals(environment(LevelVariable), "debug", StringComparison.OrdinalIgnoreCase) ? LogLevel.Debug : LogLevel.Info;
    }

    public void AttachStandardError()
    {
        stderrSink = Log.AddSink((level, message) =>
        {
            if (level >= threshold)
                Console.Error.WriteLine($"twinlink: {Label(level)}: {message}");
        });
        fileSink = Log.AddSink(WriteToFile);
    }

    /// <summary>Opens (appending) the log file in <paramref name="folder"/>; false when it cannot.</summary>
    public bool Open(string folder)
    {
        try
        {
            PrivateFiles.CreateFolder(folder);
            // Unbuffered below the writer: a line the disk refuses is lost whole instead of lingering.
            var stream = PrivateFiles.Open(DataPaths.LogFile(folder), append: true);
            lock (gate)
            {
                writer = new StreamWriter(stream) { AutoFlush = true };
                foreach (var line in early)
                {
                    try
                    {
                        writer.WriteLine(line);
                    }
                    catch (IOException)
                    {
                        earlyLost++;
                    }
                }
                early.Clear();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                noFile = true;
                early.Clear();
            }
            Log.Error($"cannot write the log in '{LogText.Escape(folder)}' ({LogText.Escape(e.Message)}); logging to standard error only");
            return false;
        }
    }

    private void WriteToFile(LogLevel level, string message)
    {
        if (level < threshold)
            return;
        string line = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Label(level)}: {message}";
        lock (gate)
        {
            if (writer != null)
                writer.WriteLine(line);
            else if (!noFile && early.Count < 1000)
                early.Add(line);
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Dispose()
    {
        // The file's last chance to say what it lost; if it still cannot, standard error says it.
        fileSink?.Dispose();
        var lost = (fileSink?.Lost ?? 0) + earlyLost;
        if (lost > 0)
            Log.Warning(Log.DroppedNotice(lost) + " to the log file");
        stderrSink?.Dispose();
        lock (gate)
        {
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
                // A full disk at exit: what could not be written is already counted as lost.
            }
            writer = null;
        }
    }
}
