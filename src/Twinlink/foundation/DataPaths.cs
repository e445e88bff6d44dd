namespace Twinlink.Foundation;

/// <summary>
/// Where the game keeps its data: --data-dir DIR, else $TWINLINK_DATA_DIR, else $XDG_DATA_HOME/twinlink,
/// else ~/.local/share/twinlink. The store file and the log live in that folder.
/// </summary>
public static class DataPaths
{
    public const string DataDirOption = "--data-dir";
    public const string EnvironmentVariable = "TWINLINK_DATA_DIR";
    public const string StoreFileName = "prefs.db";
    public const string LogFileName = "twinlink.log";

    /// <summary>The data folder as an absolute path. <paramref name="environment"/> defaults to the process environment.</summary>
    public static string ResolveDataDirectory(string? dataDirOption, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(dataDirOption))
            return Path.GetFullPath(dataDirOption);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        // A relative XDG_DATA_HOME is invalid and to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "twinlink");

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "twinlink");
    }

    /// <summary>The data folder for a command line, reading its --data-dir DIR or --data-dir=DIR.</summary>
    public static string ResolveDataDirectory(IReadOnlyList<string> args, Func<string, string?>? environment = null)
        => ResolveDataDirectory(FindDataDirOption(args), environment);

    /// <summary>The value of the last --data-dir on the command line, or null when there is none or it lacks a value.</summary>
    public static string? FindDataDirOption(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == DataDirOption && i + 1 < args.Count)
                found = args[++i];
            else if (args[i].StartsWith(DataDirOption + "=", StringComparison.Ordinal))
                found = args[i][(DataDirOption.Length + 1)..];
        }
        return found;
    }

    public static string StoreFile(string dataDirectory) => Path.Combine(dataDirectory, StoreFileName);

    public static string LogFile(string dataDirectory) => Path.Combine(dataDirectory, LogFileName);
}
