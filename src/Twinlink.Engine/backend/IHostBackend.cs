namespace Twinlink.Engine;

/// <summary>
/// The devices under the engine: a window (or none), its input, drawing and sound. The desktop
/// backend is Raylib; the headless one records instead of drawing. The engine's frame loop calls
/// <see cref="PollFrame"/>, runs one frame of the game, then draws through <see cref="Renderer"/>.
/// </summary>
internal interface IHostBackend : IDisposable
{
    /// <summary>The game's design resolution in pixels (540 x 960 unless the host says otherwise).</summary>
    int VirtualWidth { get; }

    int VirtualHeight { get; }

    /// <summary>Polls window events and input; returns the seconds since the last frame.</summary>
    float PollFrame();

    InputSnapshot Input { get; }

    /// <summary>True once the player has closed the window.</summary>
    bool QuitRequested { get; }

    /// <summary>True while the window is minimised or has lost focus (the game counts this as paused).</summary>
    bool Suspended { get; }

    IRenderer Renderer { get; }

    IAudioDevice Audio { get; }

    /// <summary>Opens an address in the system browser (never through a shell).</summary>
    void OpenUrl(string url);

    void SetClipboardText(string text);

    /// <summary>
    /// The game's frame settings (<see cref="Application.TargetFrameRate"/>, -1 for the host's
    /// default; <see cref="Application.VSyncCount"/>, 0 for off). A backend without a window ignores them.
    /// </summary>
    void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
    }

    /// <summary>True while the window fills its monitor (a borderless window the monitor's size).</summary>
    bool Fullscreen => false;

    /// <summary>Fills the monitor or goes back to the window it was. A backend without a window ignores it.</summary>
    void SetFullscreen(bool fullscreen)
    {
    }
}
