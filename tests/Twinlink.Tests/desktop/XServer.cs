using System.Diagnostics;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The display the window tests open their windows on: the session's own when DISPLAY is set,
/// otherwise one Xvfb started for the whole test run (it picks a free display number itself, so
/// parallel runs cannot collide) and stopped when the tests end.
/// </summary>
public static class XServer
{
    private static readonly Lazy<string?> display = new(Start);
    private static Process? server;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || DesktopProcess.OnPath("Xvfb")
            ? null
            : "no display and no Xvfb: install xvfb (Debian package 'xvfb') to run the window tests";

    /// <summary>The DISPLAY value for the child process.</summary>
    public static string Display =>
        display.Value ?? throw new InvalidOperationException("Xvfb did not start");

    private static string? Start()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own)
            return own;
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        // Xvfb writes the display number once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            Stop();
            return null;
        }
        return $":{number}";
    }

    private static void Stop()
    {
        try
        {
            if (server is { HasExited: false })
                server.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
