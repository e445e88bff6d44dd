using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>The engine on the desktop window, with the store and log in the player's data folder.</summary>
internal sealed class DesktopHost : GameHost
{
    public DesktopHost(RaylibBackend backend, string assetRoot, string dataFolder)
        : base(backend, assetRoot)
    {
        DataDirectory = dataFolder;
    }
}
