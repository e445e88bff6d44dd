using System.Diagnostics;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The display the window tests open their windows on: the session's own when DISPLAY is set,
/// otherwise one Xvfb started for the whole test run (it picks a free display number itself, so
/// parallel runs cannot collide) and stopped when the tests end; a game started on it by
/// DesktopProcess is moved to a server of its own, so no other window takes its focus. A test that moves the real
/// pointer starts a private one, where no other test's window can take the focus.
/// </summary>
public sealed class XServer : IDisposable
{
    private static readonly Lazy<string?> shared = new(() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own ? own : StartShared());

    private static XServer? sharedServer;
    private readonly Process process;

    private XServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || DesktopProcess.OnPath("Xvfb")
            ? null
            : "no display and no Xvfb: install xvfb (Debian package 'xvfb') to run the window tests";

    /// <summary>Why a private Xvfb cannot start here, or null when it can.</summary>
    public static string? PrivateUnavailable =>
        DesktopProcess.OnPath("Xvfb") ? null : "no Xvfb: install xvfb (Debian package 'xvfb') to run the pointer tests";

    /// <summary>The DISPLAY value of the shared server, for a child process.</summary>
    public static string SharedDisplay => shared.Value ?? throw new InvalidOperationException("Xvfb did not start");

    public string Display { get; }

    private static string? StartShared()
    {
        sharedServer = StartPrivate();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => sharedServer?.Dispose();
        return sharedServer.Display;
    }

    /// <summary>Starts an Xvfb of its own, 1280 x 1024 unless <paramref name="screen"/> says otherwise; dispose it to stop it.</summary>
    public static XServer StartPrivate(string screen = "1280x1024")
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Xvfb writes the display number once it accepts connections.
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new XServer(process, $":{number}");
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
