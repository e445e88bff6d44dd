/*
 * Pins down how the data folder is chosen: a non-empty option wins over TWINLINK_DATA_DIR, which
 * wins over an absolute XDG_DATA_HOME, which wins over .local/share under HOME. The resolver reads
 * variables through a lookup function, so a case supplies its own and leaves the process
 * environment alone. The remaining tests cover picking the option out of the arguments and the
 * file names inside the folder.
 */
using Twinlink.Foundation;

namespace Twinlink.Tests.Foundation;

public class DataPathsTest
{
    // Environment given as "NAME=value;NAME=value".
    [Theory]
    [InlineData(null, "HOME=/home/p", "/home/p/.local/share/twinlink")]
    [InlineData(null, "HOME=/home/p;XDG_DATA_HOME=/data", "/data/twinlink")]
    [InlineData(null, "HOME=/home/p;XDG_DATA_HOME=relative/dir", "/home/p/.local/share/twinlink")]
    [InlineData(null, "HOME=/home/p;XDG_DATA_HOME=", "/home/p/.local/share/twinlink")]
    [InlineData(null, "HOME=/home/p;XDG_DATA_HOME=/data;TWINLINK_DATA_DIR=/env/dir", "/env/dir")]
    [InlineData("/opt/saves", "HOME=/home/p;XDG_DATA_HOME=/data;TWINLINK_DATA_DIR=/env/dir", "/opt/saves")]
    [InlineData("", "HOME=/home/p;TWINLINK_DATA_DIR=/env/dir", "/env/dir")]
    public void DataFolderFollowsOptionThenEnvironment(string? option, string environment, string expected)
    {
        // Splitting into at most two parts keeps "XDG_DATA_HOME=" as a name with an empty value,
        // which the resolver has to treat like a missing one.
        var variables = environment.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, DataPaths.ResolveDataDirectory(option, name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void RelativeOptionIsTakenFromTheWorkingFolder()
        => Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataPaths.ResolveDataDirectory("saves", _ => null));

    [Theory]
    [InlineData("", null)]
    [InlineData("--seed 4", null)]
    [InlineData("--data-dir /a", "/a")]
    [InlineData("--data-dir=/b --seed 1", "/b")]
    [InlineData("--data-dir /a --data-dir /c", "/c")]
    [InlineData("--seed 4 --data-dir", null)]
    public void DataDirOptionIsFoundOnTheCommandLine(string commandLine, string? expected)
    {
        // Dropping empty entries turns "" into no arguments at all, not one empty argument.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, DataPaths.FindDataDirOption(args));
    }

    [Fact]
    public void StoreAndLogLiveInTheDataFolder()
    {
        Assert.Equal("/d/prefs.db", DataPaths.StoreFile("/d"));
        Assert.Equal("/d/twinlink.log", DataPaths.LogFile("/d"));
        // This overload takes the raw arguments and finds the option in them itself.
        Assert.Equal("/x/prefs.db", DataPaths.StoreFile(DataPaths.ResolveDataDirectory(["--data-dir", "/x"], _ => null)));
    }
}
