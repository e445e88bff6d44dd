using System.Diagnostics;

namespace Twinlink.Tests.Desktop;

/// <summary>What a run of the desktop executable did.</summary>
public sealed record DesktopRun(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>True when the game got as far as opening its window and data folder.</summary>
    public bool Started => LogLines.Any(l => l.Contains(" started; data in ", StringComparison.Ordinal));

    /// <summary>The game's own log lines on standard error (libraries below it may print there too).</summary>
    public IReadOnlyList<string> LogLines =>
        [.. Stderr.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("twinlink: ", StringComparison.Ordinal))];
}

/// <summary>
/// Runs the built desktop executable as a child process (one window per process, never inside the
/// test host). Every run gets its own data folder unless the test says otherwise.
/// </summary>
public static class DesktopProcess
{
    private static readonly Lazy<string> repositoryRoot = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Twinlink.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
    });

    /// <summary>The folder holding Twinlink.slnx.</summary>
    public static string RepositoryRoot => repositoryRoot.Value;

    /// <summary>The dotnet host running these tests, or the one on the PATH.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    internal static readonly SemaphoreSlim Running = new(3);

    /// <summary>The desktop build of the same configuration as these tests (bin/&lt;Configuration&gt;/net10.0).</summary>
    public static string Executable
    {
        get
        {
            var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = testBin.Name;
            string configuration = testBin.Parent!.Name;
            string path = Path.Combine(repositoryRoot.Value, "src", "Twinlink.Desktop", "bin", configuration, framework, "Twinlink.Desktop.dll");
            if (!File.Exists(path))
                throw new FileNotFoundException("the desktop executable is not built", path);
            return path;
        }
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>
    /// Runs the game with <paramref name="args"/> to its end. <paramref name="environment"/> entries
    /// override the test's environment; a null value removes the variable.
    /// </summary>
    public static DesktopRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90,
        string? native = null)
    {
        using var game = Start(args, environment, native: native);
        return game.Finish(timeoutSeconds);
    }

    /// <summary>Starts the game and returns while it runs (for tests that act on its window).</summary>
    /// <remarks>
    /// With <paramref name="defaultSignals"/> the game starts with SIGINT, SIGHUP and SIGTERM at their
    /// default handling (through coreutils' <c>env --default-signal</c>): a test run started in the
    /// background inherits SIGINT ignored, and a program started so rightly keeps ignoring it.
    /// </remarks>
    /// <param name="native">A natively compiled game to run instead of the built one on the JIT.</param>
    public static RunningGame Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool defaultSignals = false,
        string? native = null)
    {
        string program = native ?? Dotnet;
        var start = new ProcessStartInfo(defaultSignals ? "env" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals)
        {
            start.ArgumentList.Add("--default-signal=INT,HUP,TERM");
            start.ArgumentList.Add(program);
        }
        if (native == null)
            start.ArgumentList.Add(Executable);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }
        // A few games at a time: each one renders on the CPU, and a starved X server now and then
        // refuses a connection (the game then starts itself again, see WindowStartGuard).
        Running.Wait();
        XServer? own = null;
        try
        {
            // A game pauses while its window is out of focus, and on one display the windows of games
            // running side by side take the focus from each other: each game gets a display of its own.
            if (start.Environment.TryGetValue("DISPLAY", out var display) && display == XServer.SharedDisplay
                && XServer.PrivateUnavailable == null)
            {
                own = XServer.StartPrivate();
                start.Environment["DISPLAY"] = own.Display;
            }
            return new RunningGame(Process.Start(start)!, string.Join(' ', start.ArgumentList), own);
        }
        catch
        {
            own?.Dispose();
            Running.Release();
            throw;
        }
    }
}

/// <summary>A game process still running; <see cref="Finish"/> waits for its end.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly string commandLine;
    private readonly Task<string> stdout;
    private readonly Task stderrDone;
    private readonly List<string> stderrLines = [];

    private readonly XServer? display;

    internal RunningGame(Process process, string commandLine, XServer? display = null)
    {
        this.process = process;
        this.display = display;
        this.commandLine = commandLine;
        stdout = process.StandardOutput.ReadToEndAsync();
        // A thread of its own: a test host busy with parallel tests must not delay reading the game's lines.
        stderrDone = Task.Factory.StartNew(() =>
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                lock (stderrLines)
                    stderrLines.Add(line);
            }
        }, TaskCreationOptions.LongRunning);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>What the game has written to standard error so far, line by line.</summary>
    public IReadOnlyList<string> StderrSoFar
    {
        get
        {
            lock (stderrLines)
                return [.. stderrLines];
        }
    }

    /// <summary>Waits until a line on standard error satisfies <paramref name="match"/>; returns it.</summary>
    public string WaitForLine(Func<string, bool> match, int timeoutSeconds = 60, int skip = 0)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (true)
        {
            var found = StderrSoFar.Skip(skip).FirstOrDefault(match);
            if (found != null)
                return found;
            if (process.HasExited && stderrDone.IsCompleted)
                throw new InvalidOperationException($"the game ended (exit {process.ExitCode}) before the line came: {commandLine}\n{string.Join('\n', StderrSoFar)}");
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"no such line within {timeoutSeconds} s: {commandLine}\n{string.Join('\n', StderrSoFar)}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Ends the process at once, as a power cut or an out-of-memory kill would (SIGKILL).</summary>
    public DesktopRun Kill()
    {
        if (!process.HasExited)
            process.Kill();
        return Finish();
    }

    public DesktopRun Finish(int timeoutSeconds = 90)
    {
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            stderrDone.Wait();
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s: {commandLine}\n{string.Join('\n', StderrSoFar)}");
        }
        process.WaitForExit();
        stderrDone.Wait();
        var stderr = string.Concat(StderrSoFar.Select(l => l + "\n"));
        return new DesktopRun(process.ExitCode, stdout.Result, stderr);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
        display?.Dispose();
        DesktopProcess.Running.Release();
    }

    private bool disposed;
}
