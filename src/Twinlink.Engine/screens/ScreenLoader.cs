namespace Twinlink.Engine;

/// <summary>
/// Screens by name. A screen is a builder registered once that creates the screen's objects;
/// loading a screen destroys every object of the open one (except those kept with
/// DontDestroyOnLoad) and runs the builder.
/// </summary>
public static class ScreenLoader
{
    /// <summary>Registers (or replaces) the builder of a screen.</summary>
    public static void Register(string name, Action build) => GameHost.Require().Screens.Register(name, build);

    public static bool IsRegistered(string name) => GameHost.Require().Screens.IsRegistered(name);

    /// <summary>The screen built last; empty before the first load.</summary>
    public static string ActiveScreenName => GameHost.Require().Screens.ActiveScreenName;

    /// <summary>Starts an asynchronous load; see <see cref="ScreenLoadOperation"/> for its frames.</summary>
    public static ScreenLoadOperation LoadAsync(string name) => GameHost.Require().Screens.LoadAsync(name);

    /// <summary>
    /// Loads a screen at once: called during a frame, the new screen replaces the open one at the
    /// end of that frame (the next frame runs on it); called between frames, inside this call.
    /// An unregistered name logs an error and changes nothing.
    /// </summary>
    public static void Load(string name)
    {
        var host = GameHost.Require();
        host.Screens.Load(name, betweenFrames: !host.InFrame);
    }
}
