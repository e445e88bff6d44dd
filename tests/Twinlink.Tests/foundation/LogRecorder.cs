/*
 * Adds a sink to the log on construction and keeps each line with its level until Dispose removes
 * the sink, so a test can assert both on what was logged and on silence.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Foundation;

/// <summary>Records the log lines written while it is alive. Use only in the "Singletons" collection.</summary>
internal sealed class LogRecorder : IDisposable
{
    private readonly IDisposable sink;
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public LogRecorder()
    {
        sink = Log.AddSink((level, message) =>
        {
            lock (lines)
                lines.Add((level, message));
        });
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            // Hands out a copy made under the lock, so a caller can enumerate it while further
            // lines arrive.
            lock (lines)
                return [.. lines];
        }
    }

    public IReadOnlyList<string> At(LogLevel level) => [.. Lines.Where(l => l.Level == level).Select(l => l.Message)];

    public void Dispose() => sink.Dispose();
}
