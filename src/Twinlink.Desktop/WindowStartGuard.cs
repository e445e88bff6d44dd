using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Twinlink.Desktop;

/// <summary>
/// Keeps a refused X connection from crashing the game. raylib's InitWindow carries on into its GL
/// set-up when GLFW could not open the display (a busy X server now and then refuses a connection
/// it accepted a moment before), and then calls a GL function that was never loaded. raylib says
/// "GLFW: Failed to initialize GLFW" just before that; on that line the process starts itself again
/// in place (exec), so nothing of the failed start runs on. A busy server refuses in bursts, so the
/// restarts wait longer each time (0.5, 1, 2, 4 s); after the fifth start the game says it needs a
/// display and exits with code 1, as when there is none.
/// </summary>
internal static unsafe partial class WindowStartGuard
{
    private const string AttemptVariable = "TWINLINK_WINDOW_ATTEMPT";
    private const int MaxAttempts = 5;

    /// <summary>Routes raylib's messages through the guard; raylib's own errors still reach standard output.</summary>
    public static void Install()
    {
        // Warnings are where GLFW's failure is told; only errors are printed, as before.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The number of this start (1 for the first).</summary>
    public static int Attempt =>
        int.TryParse(Environment.GetEnvironmentVariable(AttemptVariable), out int n) && n > 0 ? n : 1;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        string text = Format(format, args);
        if (level == (int)TraceLogLevel.Warning && text.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
            StartAgain();
        if (level >= (int)TraceLogLevel.Error)
            Console.Out.WriteLine($"ERROR: {text}");
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int written = vsnprintf(buffer, size, format, args);
        return written < 0 ? new string(format) : Encoding.UTF8.GetString(buffer, Math.Min(written, size - 1));
    }

    private static void StartAgain()
    {
        int next = Attempt + 1;
        if (!OperatingSystem.IsLinux() || next > MaxAttempts)
            GiveUp();
        string[] argv;
        try
        {
            argv = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0');
        }
        catch (IOException)
        {
            GiveUp();
            return;
        }
        Console.Error.WriteLine($"twinlink: the X server refused the window's connection; starting again ({next} of {MaxAttempts})");
        Console.Error.Flush();
        // A moment for the busy server, then the same program with the same arguments.
        Thread.Sleep(250 << (next - 1));
        _ = setenv(AttemptVariable, next.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        var pointers = new IntPtr[argv.Length + 1];
        for (int i = 0; i < argv.Length; i++)
            pointers[i] = Marshal.StringToCoTaskMemUTF8(argv[i]);
        execv("/proc/self/exe", pointers);
        // Only reached when exec failed.
        GiveUp();
    }

    private static void GiveUp()
    {
        Console.Error.WriteLine("twinlink: a display is needed to open the game window (the X server refused the connection)");
        Console.Error.Flush();
        _exit(1);
    }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int execv(string path, IntPtr[] argv);

    [LibraryImport("libc")]
    private static partial void _exit(int status);
}
