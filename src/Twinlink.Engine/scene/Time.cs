namespace Twinlink.Engine;

/// <summary>
/// The frame clock. Everything that moves is driven by <see cref="DeltaTime"/> in seconds: the desktop
/// host passes the window's frame time, the headless host a fixed interval.
/// </summary>
public static class Time
{
    static Time() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>Seconds the current frame advances the game by (0 while the application is paused).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds of game time since the host started, up to and including this frame.</summary>
    public static float Elapsed => (float)ElapsedAsDouble;

    public static double ElapsedAsDouble { get; internal set; }

    /// <summary>Frames run since the host started; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Longest step a single frame may take, so a stall (a dragged window) does not jump clocks.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        MaximumDeltaTime = 1f / 3f;
        DeltaTime = 0;
        ElapsedAsDouble = 0;
        FrameCount = 0;
    }
}
