using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>
/// The steps of the start until the first frame, each with its time from the process's start, the
/// time the JIT had spent so far and the main thread's CPU time, written to the log as one debug
/// line once the first frame is shown (TWINLINK_LOG=debug shows it). A mark costs two clock reads;
/// nothing is formatted before the frame, and the records are plain arrays, so the timeline adds no
/// generic code for the JIT to compile on the way.
/// </summary>
internal static class StartTimeline
{
    private const int MaxMarks = 32;

    private static readonly Stopwatch sinceMain = Stopwatch.StartNew();
    private static readonly string[] steps = new string[MaxMarks];
    private static readonly long[] ticks = new long[MaxMarks];
    private static readonly long[] jitTicks = new long[MaxMarks];
    private static readonly long[] cpuNanoseconds = new long[MaxMarks];
    private static readonly object gate = new();
    private static int count;
    private static bool written;

    /// <summary>Time spent loading pictures, fonts and sounds before the first frame.</summary>
    public static readonly Tally Pictures = new("pictures"), Fonts = new("fonts"), Sounds = new("sounds");

    /// <summary>Starts the clock (the first touch of the class); Main calls it first.</summary>
    public static void Begin() => Mark("main");

    public static void Mark(string step)
    {
        lock (gate)
        {
            if (written || count == MaxMarks)
                return;
            steps[count] = step;
            ticks[count] = sinceMain.ElapsedTicks;
            jitTicks[count] = JitInfo.GetCompilationTime(currentThread: false).Ticks;
            cpuNanoseconds[count] = Environment.CurrentManagedThreadId == 1 ? ThreadCpuNanoseconds() : -1;
            count++;
        }
    }

    /// <summary>Writes the steps once, with <paramref name="sinceProcessStart"/> placing Main on the process's clock.</summary>
    public static void Write(TimeSpan sinceProcessStart)
    {
        Mark("first frame shown");
        var text = new StringBuilder("start steps (ms from the process's start; JIT ms so far; main thread CPU ms):");
        lock (gate)
        {
            if (written)
                return;
            written = true;
            double offset = sinceProcessStart.TotalMilliseconds - sinceMain.Elapsed.TotalMilliseconds;
            for (int i = 0; i < count; i++)
            {
                double at = offset + (ticks[i] * 1000.0 / Stopwatch.Frequency);
                text.Append(CultureInfo.InvariantCulture, $" {steps[i]} {at:0} (JIT {jitTicks[i] / TimeSpan.TicksPerMillisecond}");
                text.Append(cpuNanoseconds[i] >= 0 ? string.Create(CultureInfo.InvariantCulture, $", CPU {cpuNanoseconds[i] / 1000000});") : ");");
            }
            foreach (var tally in new[] { Pictures, Fonts, Sounds })
                text.Append(CultureInfo.InvariantCulture, $" {tally.Name}: {tally.Count} in {tally.Ticks * 1000.0 / Stopwatch.Frequency:0.0} ms;");
        }
        Log.Debug(text.ToString());
    }

    // The calling thread's CPU time (Linux); -1 where it cannot be read.
    private static unsafe long ThreadCpuNanoseconds()
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        const int ThreadCpuClock = 3;
        long* time = stackalloc long[2];
        return clock_gettime(ThreadCpuClock, time) == 0 ? (time[0] * 1000000000) + time[1] : -1;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern unsafe int clock_gettime(int clock, long* time);

    /// <summary>How often some work ran before the first frame, and for how long in all.</summary>
    internal sealed class Tally(string name)
    {
        public string Name { get; } = name;

        public int Count { get; private set; }

        public long Ticks { get; private set; }

        /// <summary>Adds the time since <paramref name="startedAt"/> (a <see cref="Stopwatch.GetTimestamp"/>).</summary>
        public void Add(long startedAt)
        {
            lock (gate)
            {
                if (written)
                    return;
                Count++;
                Ticks += Stopwatch.GetTimestamp() - startedAt;
            }
        }
    }
}
