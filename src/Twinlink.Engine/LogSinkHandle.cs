namespace Twinlink.Engine;

/// <summary>A sink added to <see cref="Log"/>; disposing it removes the sink.</summary>
public sealed class LogSinkHandle : IDisposable
{
    private readonly Log.Entry entry;

    internal LogSinkHandle(Log.Entry entry) => this.entry = entry;

    /// <summary>Lines this sink lost and has not been told of (after disposal: never could be).</summary>
    public long Lost => entry.Lost;

    public void Dispose() => Log.Remove(entry);
}
