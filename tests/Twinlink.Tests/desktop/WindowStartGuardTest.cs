using System.Net.Sockets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// A busy X server now and then refuses a new connection. raylib then crashes inside its window
/// creation (it goes on to set up GL on a window that never opened); the game must start itself
/// again instead, and give up with a readable line when the refusals go on.
/// </summary>
public sealed class WindowStartGuardTest
{
    // The game's first connection is its display check, the second is raylib's window. The real
    // server behind the proxy may itself drop a connection now and then under load (seen: a reset
    // after the first 12 bytes of the set-up), which no proxy can undo; so the cases are the ones
    // such an extra refusal cannot turn round: one refused window is overcome, five give up.
    [DesktopTheory(DesktopNeeds.Display)]
    [InlineData(new[] { 2 }, 0, "starting again (2 of 5)")]
    [InlineData(new[] { 2, 4, 6, 8, 10 }, 1, "a display is needed to open the game window")]
    public void A_refused_window_connection_starts_the_game_again_and_only_then_gives_up(int[] refused, int exitCode, string said)
    {
        using var server = XServer.StartPrivate();
        using var proxy = new RefusingXProxy(server.Display, refused.Contains);
        var data = Directory.CreateTempSubdirectory("twinlink-guard-").FullName;
        try
        {
            var run = DesktopProcess.Run(["--mute", "--frames", "20"], new Dictionary<string, string?>
            {
                ["DISPLAY"] = proxy.Display,
                ["TWINLINK_DATA_DIR"] = data,
            });

            Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}\n{run.Stderr}");
            Assert.True(run.Stderr.Contains(said, StringComparison.Ordinal), $"expected \"{said}\" in\n{run.Stderr}");
            Assert.Equal(exitCode == 0, run.LogLines.Any(l => l.Contains("window closed after 20 frames", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// An X display of its own that passes connections through to a real server, but closes the
    /// ones whose number (counted from 1) the test picked at once, as a starved server does.
    /// </summary>
    private sealed class RefusingXProxy : IDisposable
    {
        private readonly Socket listener;
        private readonly string path;
        private readonly string target;
        private readonly Func<int, bool> refuse;
        private readonly CancellationTokenSource stop = new();
        private int connections;

        public RefusingXProxy(string realDisplay, Func<int, bool> refuse)
        {
            this.refuse = refuse;
            target = "/tmp/.X11-unix/X" + realDisplay.TrimStart(':');
            int number = Enumerable.Range(600, 300).First(n =>
                !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
            path = $"/tmp/.X11-unix/X{number}";
            Display = $":{number}";
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            listener.Listen(16);
            _ = Task.Run(AcceptLoop);
        }

        public string Display { get; }

        private async Task AcceptLoop()
        {
            while (!stop.IsCancellationRequested)
            {
                Socket client;
                try
                {
                    client = await listener.AcceptAsync(stop.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }
                if (refuse(Interlocked.Increment(ref connections)))
                {
                    client.Dispose();
                    continue;
                }
                _ = Task.Run(() => Pipe(client));
            }
        }

        private async Task Pipe(Socket client)
        {
            using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var clientStream = new NetworkStream(client, ownsSocket: true);
            try
            {
                // The real server may itself refuse now and then under load; only the refusals the
                // test picked may reach the game, or the count of connections would shift.
                for (int attempt = 1; ; attempt++)
                {
                    try
                    {
                        await server.ConnectAsync(new UnixDomainSocketEndPoint(target), stop.Token);
                        break;
                    }
                    catch (SocketException) when (attempt < 100)
                    {
                        await Task.Delay(20, stop.Token);
                    }
                }
                using var serverStream = new NetworkStream(server, ownsSocket: false);
                await Task.WhenAny(clientStream.CopyToAsync(serverStream, stop.Token), serverStream.CopyToAsync(clientStream, stop.Token));
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // Either side went away.
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Dispose();
            File.Delete(path);
        }
    }
}
