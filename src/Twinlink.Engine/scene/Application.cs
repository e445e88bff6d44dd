namespace Twinlink.Engine;

/// <summary>The running application: quitting, frame settings, pause state, and the desktop's opener and clipboard.</summary>
public static class Application
{
    private static int targetFrameRate = -1;
    private static int vSyncCount = 1;

    static Application() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>Frames per second the host aims for; -1 leaves it to the host (the desktop runs 60).</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            GameHost.Current?.Backend.ApplyFrameSettings(targetFrameRate, vSyncCount);
        }
    }

    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank.</summary>
    public static int VSyncCount
    {
        get => vSyncCount;
        set
        {
            vSyncCount = value;
            GameHost.Current?.Backend.ApplyFrameSettings(targetFrameRate, vSyncCount);
        }
    }

    /// <summary>True while the window is minimised or unfocused; components hear OnApplicationPause on each change.</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>True until the host has stopped.</summary>
    public static bool IsPlaying => GameHost.Current?.IsRunning == true;

    /// <summary>Asks the host to stop after this frame: components hear OnApplicationQuit, then everything is destroyed.</summary>
    public static void Quit() => GameHost.Current?.Quit();

    /// <summary>The folder for the game's store and log (<see cref="GameHost.DataDirectory"/>); null without a host.</summary>
    public static string? PersistentDataPath => GameHost.Current?.DataDirectory;

    /// <summary>Opens an address in the system browser.</summary>
    public static void OpenURL(string url) => GameHost.Require().Backend.OpenUrl(url);

    public static void SetClipboardText(string text) => GameHost.Require().Backend.SetClipboardText(text);

    /// <summary>True while the window fills its monitor.</summary>
    public static bool IsFullscreen => GameHost.Current?.Backend.Fullscreen == true;

    /// <summary>Fills the monitor with the game, or goes back to the window it was in.</summary>
    public static void SetFullscreen(bool fullscreen)
    {
        if (GameHost.Current?.Backend is { } backend && backend.Fullscreen != fullscreen)
            backend.SetFullscreen(fullscreen);
    }

    /// <summary>Between the window and the whole monitor, as F11 does on every screen.</summary>
    public static void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    internal static void Reset()
    {
        targetFrameRate = -1;
        vSyncCount = 1;
        IsPaused = false;
    }
}
