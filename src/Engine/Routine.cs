namespace Doubledeck.Engine;

/// <summary>
/// A handle on one run of a frame routine, good for as long as anyone keeps it. The runner uses a
/// completed run again for a later routine, and only a completed one: a handle whose run has moved
/// on to a later routine therefore reads as completed, and can no longer stop anything.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRun? _run;
    private readonly int _number;

    internal Routine(RoutineRun run)
    {
        _run = run;
        _number = run.Number;
    }

    public bool IsRunning => State == RoutineState.Running;

    /// <summary>Ended by running out of steps (not stopped).</summary>
    public bool IsCompleted => State == RoutineState.Completed;

    public bool IsDone => State != RoutineState.Running;

    /// <summary>A handle made by no start (the default value) counts as a routine that was stopped.</summary>
    private RoutineState State => _run == null ? RoutineState.Stopped : _run.Number != _number ? RoutineState.Completed : _run.State;

    public void Stop()
    {
        if (_run != null && _run.Number == _number)
        {
            _run.Stop();
        }
    }

    internal bool IsRunOf(RoutineRun run) => _run == run && _number == run.Number;

    public bool Equals(Routine other) => _run == other._run && _number == other._number;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_run, _number);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}
