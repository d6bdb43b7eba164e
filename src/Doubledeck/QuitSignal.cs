using System.Runtime.InteropServices;

namespace Doubledeck;

/// <summary>
/// Turns every signal that asks a program to end (SIGINT, SIGTERM, SIGHUP at logout, SIGQUIT) into a
/// request the frame loop sees, so the game quits cleanly instead of dying mid-move. SIGUSR1, SIGUSR2
/// and SIGALRM mean nothing to the game and are ignored rather than left to end it.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    // Linux's numbers: the runtime names only the signals every system shares.
    private static readonly PosixSignal[] Ignored = OperatingSystem.IsLinux() ? [(PosixSignal)10, (PosixSignal)12, (PosixSignal)14] : [];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly CancellationTokenSource _requested = new();

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            Register(signal, Request);
        }

        foreach (var signal in Ignored)
        {
            Register(signal, () => { });
        }
    }

    private void Register(PosixSignal signal, Action action)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                action();
            }));
        }
        catch (PlatformNotSupportedException)
        {
        }
    }

    public bool Requested => _requested.IsCancellationRequested;

    /// <summary>What the frame loop watches.</summary>
    public CancellationToken Token => _requested.Token;

    public void Request() => _requested.Cancel();

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _requested.Dispose();
    }
}
