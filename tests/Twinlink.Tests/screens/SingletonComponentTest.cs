/*
 * Calls the pause and quit hooks of a SingletonComponent by hand and counts the saves through a
 * small subclass, whose object appears under the name "_Saver" when Instance is first read.
 */
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Foundation;

namespace Twinlink.Tests.Screens;

/// <summary>The on-demand singleton base: when it saves, and what it does on its own.</summary>
[Collection("Singletons")]
public sealed class SingletonComponentTest : IDisposable
{
    private readonly TempFolder assets = new();

    public void Dispose()
    {
        // Runs after the test's own using, so there may be no current host left to dispose.
        GameHost.Current?.Dispose();
        assets.Dispose();
    }

    [Fact]
    public void It_saves_when_the_application_pauses_or_quits_but_not_when_it_resumes()
    {
        using var host = new HeadlessHost(assets.Path);
        var saver = Saver.Instance;
        Assert.Equal("_Saver", saver.GameObject.Name);

        // The argument is false on resuming, which must not save; pausing and quitting then add
        // one save each, to 1 and 2.
        saver.OnApplicationPause(false);
        Assert.Equal(0, saver.saves);
        saver.OnApplicationPause(true);
        Assert.Equal(1, saver.saves);
        saver.OnApplicationQuit();
        Assert.Equal(2, saver.saves);
    }

    private sealed class Saver : SingletonComponent<Saver>
    {
        public int saves;

        public override void SaveData() => saves++;
    }
}
