using System.Runtime.InteropServices;

namespace Doubledeck;

/// <summary>Turns SIGINT and SIGTERM into a request the frame loop sees, so the game quits cleanly instead of dying mid-move.</summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly CancellationTokenSource _requested = new();

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Request();
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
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
