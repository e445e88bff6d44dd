/*
 * Sets up a private desktop for window tests and runs command-line X tools against it. Start
 * brings up the X server, launches openbox on it and returns only when wmctrl reports openbox in
 * charge, so callers never meet a screen without a window manager. From then on each Xdotool or
 * Wmctrl call goes through X11Tool, which starts one process with DISPLAY set to that server and
 * fails the test on a non-zero exit code. Dispose ends openbox before the server it is connected
 * to.
 */
using System.Diagnostics;
using System.Globalization;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// A private Xvfb with openbox managing its windows, so closing, Alt+F4, minimising and focus work as
/// on a player's desktop. Dispose it to stop both.
/// </summary>
public sealed class WindowManager : IDisposable
{
    private readonly XServer server;
    private readonly Process openbox;

    private WindowManager(XServer server, Process openbox)
    {
        this.server = server;
        this.openbox = openbox;
    }

    /// <summary>Why the window manager tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        XServer.PrivateUnavailable
        ?? new[] { "openbox", "wmctrl", "xdotool" }.Where(p => !DesktopProcess.OnPath(p))
            .Select(p => $"no {p}: install it (Debian package '{p}') to run the window manager tests").FirstOrDefault();

    public string Display => server.Display;

    public static WindowManager Start(string screen = "1280x1024")
    {
        var server = XServer.StartPrivate(screen);
        var start = new ProcessStartInfo("openbox")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--sm-disable");
        start.Environment["DISPLAY"] = server.Display;
        var openbox = Process.Start(start)!;
        // Both streams are redirected, so something has to drain them: a full pipe would block
        // openbox. The empty handlers throw the text away.
        openbox.OutputDataReceived += (_, _) => { };
        openbox.ErrorDataReceived += (_, _) => { };
        openbox.BeginOutputReadLine();
        openbox.BeginErrorReadLine();
        // Built before the wait, so that a timeout can dispose openbox and the server together.
        var manager = new WindowManager(server, openbox);
        // wmctrl names the window manager once it has taken over the screen.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // TryRun and not Run, because wmctrl is expected to fail until a window manager has taken
        // over; a failure here only means another round.
        while (!X11Tool.TryRun(server.Display, "wmctrl", ["-m"], out var output) || !output.Contains("Openbox", StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline)
            {
                manager.Dispose();
                throw new InvalidOperationException("openbox did not start");
            }
            Thread.Sleep(50);
        }
        return manager;
    }

    public string Xdotool(params string[] args) => X11Tool.Run(Display, "xdotool", args);

    public string Wmctrl(params string[] args) => X11Tool.Run(Display, "wmctrl", args);

    /// <summary>The X window of the game, once it is mapped.</summary>
    public string WindowOf(RunningGame game) =>
        Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();

    public void Dispose()
    {
        try
        {
            if (!openbox.HasExited)
            {
                openbox.Kill();
                openbox.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        openbox.Dispose();
        server.Dispose();
    }
}

/// <summary>Runs an X client tool (xdotool, wmctrl) on a display and returns what it printed.</summary>
public static class X11Tool
{
    public static string Run(string display, string program, params string[] args)
    {
        // Arguments are evaluated left to right, so error is already filled in when the message is
        // put together.
        Assert.True(TryRun(display, program, args, out var output, out var error), $"{program} {string.Join(' ', args)}: {error}");
        return output;
    }

    public static bool TryRun(string display, string program, string[] args, out string output) =>
        TryRun(display, program, args, out output, out _);

    private static bool TryRun(string display, string program, string[] args, out string output, out string error)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Both pipes are read while the tool runs. Waiting for the exit first could hang on a tool
        // that fills one of them.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A tool that hangs for 20 seconds throws, even through TryRun; false is kept for a
        // non-zero exit code.
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        output = stdout.Result;
        error = stderr.Result;
        return process.ExitCode == 0;
    }
}
