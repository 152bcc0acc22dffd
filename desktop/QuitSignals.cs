using System.Runtime.InteropServices;
using Shardcup.Platform;

namespace Shardcup.Desktop;

/// <summary>
/// SIGTERM (logging out, shutting down, most launchers), SIGHUP (the terminal closed) and SIGINT (Ctrl+C) end a
/// run through its normal quit path: progress and settings saved, the lock given back. On Windows the runtime
/// raises these for a console's Ctrl+C, close and shutdown; a second signal while the game quits ends it at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    // Windows ends a process whose console closes or whose session ends as soon as the handler returns
    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4);

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly ManualResetEventSlim quitDone = new();
    private volatile Engine? engine;
    private volatile string? received;
    private int count;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>The engine to quit; a signal that came while it was being made quits it now.</summary>
    public void Attach(Engine running)
    {
        engine = running;
        if (received is { } signal) running.RequestQuit(signal);
    }

    /// <summary>The quit path has run: a handler that holds the process open for it may let go.</summary>
    public void QuitDone() => quitDone.Set();

    private void OnSignal(PosixSignalContext context)
    {
        // the first one is the game's to end; a further one (the quit is stuck, or the sender insists) is the system's
        if (Interlocked.Increment(ref count) > 1) return;
        context.Cancel = true;
        received = $"{context.Signal} received";
        engine?.RequestQuit(received);
        if (OperatingSystem.IsWindows() && context.Signal != PosixSignal.SIGINT) quitDone.Wait(WindowsGrace);
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        quitDone.Dispose();
    }
}
