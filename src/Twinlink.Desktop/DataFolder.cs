namespace Twinlink.Desktop;

/// <summary>
/// Where the store and the log live: --data-dir, else TWINLINK_DATA_DIR, else
/// $XDG_DATA_HOME/twinlink, else ~/.local/share/twinlink. Resolving creates nothing.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TWINLINK_DATA_DIR";

    public static string Resolve(string? flag, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(flag))
            return Path.GetFullPath(flag);
        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
            return Path.GetFullPath(fromEnv);

        // The base directory rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "twinlink");

        string home = environment("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "twinlink");
    }

    public static string Resolve(string? flag) => Resolve(flag, Environment.GetEnvironmentVariable);
}
