using System.Collections;

namespace Doubledeck.Engine;

/// <summary>
/// One run of a frame routine: a stack of enumerators, the innermost on top. Yielding another
/// enumerator runs it nested at once; when it ends, the outer one continues in the same step.
/// A completed run is begun again for a later routine, under a new number; a stopped one never is.
/// </summary>
internal sealed class RoutineRun
{
    private readonly RoutineRunner _runner;
    private readonly Stack<IEnumerator> _stack = new(4);

    internal RoutineRun(RoutineRunner runner) => _runner = runner;

    /// <summary>Counts the routines this run has carried: a handle holds the number of its own.</summary>
    public int Number { get; private set; }

    public Component Owner { get; private set; } = null!;

    public bool IsRunning => State == RoutineState.Running;

    public RoutineState State { get; private set; }

    public RoutineWait Wait { get; private set; }

    public double ResumeAt { get; private set; }

    /// <summary>The frame in which the current wait began; a frame or time wait never ends in that same frame.</summary>
    public long WaitFrame { get; private set; }

    public Routine AwaitedRoutine { get; private set; }

    public void Begin(Component owner, IEnumerator body)
    {
        Number++;
        Owner = owner;
        State = RoutineState.Running;
        Wait = RoutineWait.NextFrame;
        ResumeAt = 0;
        WaitFrame = 0;
        _stack.Push(body);
    }

    /// <summary>Lets go of the owner, so a run waiting to be used again keeps no scene alive.</summary>
    public void Release() => Owner = null!;

    public void Stop()
    {
        if (State == RoutineState.Running)
        {
            Finish(RoutineState.Stopped);
        }
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    public void Step(double now)
    {
        while (State == RoutineState.Running)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runner.World.Log.Error($"routine of '{Owner.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                _runner.World.ReportError(ex);
                Finish(RoutineState.Stopped);
                return;
            }

            if (State != RoutineState.Running)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                (top as IDisposable)?.Dispose();
                if (_stack.Count == 0)
                {
                    Finish(RoutineState.Completed);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds seconds:
                    Wait = RoutineWait.Seconds;
                    WaitFrame = _runner.World.Time.FrameCount;
                    ResumeAt = now + seconds.Seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait = RoutineWait.EndOfFrame;
                    return;
                case Routine other when !other.IsRunOf(this):
                    if (other.IsDone)
                    {
                        continue;
                    }

                    Wait = RoutineWait.Routine;
                    AwaitedRoutine = other;
                    return;
                default:
                    Wait = RoutineWait.NextFrame;
                    WaitFrame = _runner.World.Time.FrameCount;
                    return;
            }
        }
    }

    public bool ReadyInFrame(double now, long frame) => Wait switch
    {
        RoutineWait.NextFrame => frame > WaitFrame,
        // A small tolerance keeps sums of exact frame times from landing a hair short.
        RoutineWait.Seconds => frame > WaitFrame && now >= ResumeAt - 1e-6,
        RoutineWait.Routine => AwaitedRoutine.IsDone,
        _ => false,
    };

    private void Finish(RoutineState state)
    {
        State = state;
        AwaitedRoutine = default;
        if (state == RoutineState.Stopped)
        {
            while (_stack.Count > 0)
            {
                (_stack.Pop() as IDisposable)?.Dispose();
            }
        }

        _stack.Clear();
    }
}
