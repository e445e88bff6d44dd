using System.Diagnostics;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// A PulseAudio daemon playing into a null sink, in its own runtime folder, for the audio tests:
/// sound then plays in real time with no sound card. Started once for the run, stopped at its end.
/// </summary>
public static class PulseServer
{
    private static readonly Lazy<string?> server = new(Start);
    private static Process? daemon;
    private static string? folder;

    public static string? Unavailable =>
        DesktopProcess.OnPath("pulseaudio") ? null : "no pulseaudio: install it (Debian package 'pulseaudio') to run the audio tests";

    /// <summary>The PULSE_SERVER value for the child process.</summary>
    public static string Address => server.Value ?? throw new InvalidOperationException("pulseaudio did not start");

    private static string? Start()
    {
        folder = Directory.CreateTempSubdirectory("twinlink-pulse-").FullName;
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "--daemonize=no", "--exit-idle-time=-1", "-n", "--disable-shm=yes",
            "--load=module-null-sink", "--load=module-native-protocol-unix auth-anonymous=1",
        })
        {
            start.ArgumentList.Add(arg);
        }
        // Its own runtime and home folders: nothing of the machine's sound setup is read or written.
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["HOME"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment.Remove("PULSE_SERVER");
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        daemon = Process.Start(start)!;
        daemon.OutputDataReceived += (_, _) => { };
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();

        string socket = Path.Combine(folder, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && clock.Elapsed < TimeSpan.FromSeconds(20) && !daemon.HasExited)
            Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            Stop();
            return null;
        }
        return "unix:" + socket;
    }

    private static void Stop()
    {
        try
        {
            if (daemon is { HasExited: false })
            {
                daemon.Kill();
                daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        try
        {
            if (folder != null)
                Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A socket the daemon left behind; the temporary folder is cleaned by the system.
        }
    }
}
