using System.Runtime.InteropServices;

namespace Twinlink.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (logout, Ctrl+C, a closed terminal, <c>kill</c>) ask the game to quit
/// the way closing the window does: the signal only raises a flag, and the main thread quits at its
/// next frame, so the game saves before the process ends.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile int received;

    private QuitSignals()
    {
    }

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on Windows; the others are enough there.
            }
        }
        return signals;
    }

    /// <summary>True once one of the signals has arrived.</summary>
    public bool Received => received != 0;

    /// <summary>The signal that arrived first, for the log.</summary>
    public PosixSignal? First { get; private set; }

    private void Handle(PosixSignalContext context)
    {
        // The process stays alive until the game has saved and closed its window.
        context.Cancel = true;
        if (Interlocked.Exchange(ref received, 1) == 0)
            First = context.Signal;
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
        registrations.Clear();
    }
}
