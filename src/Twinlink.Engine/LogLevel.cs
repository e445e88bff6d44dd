namespace Twinlink.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
