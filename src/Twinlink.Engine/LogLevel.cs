namespace Twinlink.Engine;

public enum LogLevel
{
    /// <summary>Detail for developers; the desktop log leaves it out unless asked for (TWINLINK_LOG=debug).</summary>
    Debug,
    Info,
    Warning,
    Error,
}
