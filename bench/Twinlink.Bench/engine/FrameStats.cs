using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using Twinlink.Board;
using Twinlink.Bench.View;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;

namespace Twinlink.Bench.Engine;

/// <summary>
/// Console mode: the game's own work per frame on the hard time-mode board, headless (no drawing, but
/// the frame recorder plans its layer as for a window). First a board with a hint blinking and nothing
/// tapped, the steady path of play: bytes allocated per 1,000 frames. Then autoplay, a pair every half
/// second, boards dealt and games lost and started again: the distribution of frame times against the
/// 16.7 ms budget, and what was allocated. Percentiles, which a BenchmarkDotNet mean hides.
/// </summary>
internal static class FrameStats
{
    public const string Command = "frame-stats";

    // Usage: frame-stats [frames] [seed]
    public static void Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4242;

        using var host = PlayScript.StartTimeMode(seed, DifficultLevel.Hard);
        host.Renderer.KeepLayers = true;

        var hint = ControlsStrip.HintButtonArea;
        host.Tap(hint.Position + hint.Size / 2);
        host.StepFrames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        host.StepFrames(1000);
        long steady = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady path (hard board, hint blinking, 1,000 frames): {steady} B allocated, {GC.CollectionCount(0) - collections} gen-0 collections");

        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), seed);
        player.FramesBetweenTaps = 15;
        host.StepFrames(1200);
        var times = new double[frames];
        long allocatedFrames = 0, allocated = 0;
        var clock = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.RunFrame();
            times[f] = clock.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += bytes;
            allocatedFrames += bytes > 0 ? 1 : 0;
        }
        var sorted = times.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay, {frames} frames ({player.PairsTapped} pairs, {player.NextPresses} boards, {player.PlayAgainPresses} games again): frame work median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, p99.9 {At(0.999):0.000} ms, max {sorted[^1]:0.000} ms (budget 16.7 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay allocation: {allocated / (frames / 1000.0):0} B per 1,000 frames, in {allocatedFrames} of {frames} frames"));
        // Apart from the timed frames, which the listener would slow.
        using var sampler = new AllocationSampler();
        host.StepFrames(frames);
        Console.WriteLine($"what autoplay allocated over {frames} more frames, by the runtime's samples (one about every 100 KB): " +
            string.Join(", ", sampler.Types.OrderByDescending(t => t.Value).Take(8).Select(t => $"{t.Key} x{t.Value}")));
    }

    // The runtime's allocation samples (GC AllocationTick events), counted by type.
    private sealed class AllocationSampler : EventListener
    {
        public Dictionary<string, int> Types { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames is null)
                return;
            int at = e.PayloadNames.IndexOf("TypeName");
            if (at < 0 || e.Payload?[at] is not string type)
                return;
            lock (Types)
                Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}
