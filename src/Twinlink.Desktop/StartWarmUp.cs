using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Screens;

namespace Twinlink.Desktop;

/// <summary>
/// The home screen built once, off the main thread, while raylib and the GL driver open the window
/// (about 150 ms in which the main thread waits on the driver and the other cores idle): a host of its
/// own on the headless backend, which needs no GL, builds the screen and runs two frames, and is gone
/// before the game's host is made. What the game then builds again runs code already compiled, its
/// types loaded, its ahead-of-time code bound, its files in the page cache: the home screen's build
/// and first frame take about 40 ms less on the main thread.
/// </summary>
/// <remarks>
/// Nothing of it reaches the game: its host is made and disposed on this thread before the game's host
/// exists, and the game's host resets every process-wide state again when it is made (as the tests do
/// with a host after another); it reads and writes a store in memory, not the player's; its lines go to
/// no log (the game's build writes its own again). The game's host waits for it (<see cref="Wait"/>).
/// </remarks>
internal sealed class StartWarmUp
{
    private readonly Task work;

    private StartWarmUp(string assets, IReadOnlyList<ScreenEntry> screens) => work = Task.Run(() => Run(assets, screens));

    /// <summary>Starts building the home screen from <paramref name="screens"/> (the window's table) on another thread.</summary>
    public static StartWarmUp Start(string assets, IReadOnlyList<ScreenEntry> screens) => new(assets, screens);

    /// <summary>Waits until the warm-up's host is gone; the game's host may be made after this.</summary>
    public void Wait() => work.Wait();

    private static void Run(string assets, IReadOnlyList<ScreenEntry> screens)
    {
        StartTimeline.Mark("warm-up begun (its thread)");
        string? fault = null;
        using (Log.Quiet())
        {
            try
            {
                using var host = new WarmUpHost(assets);
                Settings.Store = new MemoryPrefsStore();
                GameScreens.Register(screens);
                ScreenLoader.Load(GameScreens.Home);
                host.RunFrame();
                host.RunFrame();
            }
            catch (Exception e)
            {
                // Only a head start: the game builds the screen itself and meets any fault there.
                fault = e.Message;
            }
        }
        if (fault != null)
            Log.Debug($"start warm-up stopped: {LogText.Escape(fault)}");
        StartTimeline.Mark("warm-up done (its thread)");
    }

    private sealed class WarmUpHost(string assets) : GameHost(new HeadlessBackend(), assets);
}
