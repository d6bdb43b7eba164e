using System.Collections;

namespace Doubledeck.Engine;

/// <summary>
/// A running frame routine: a stack of enumerators, the innermost on top. Yielding another
/// enumerator runs it nested at once; when it ends, the outer one continues in the same step.
/// </summary>
public sealed class Routine
{
    private readonly RoutineRunner _runner;
    private Stack<IEnumerator> _stack;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        _runner = runner;
        Owner = owner;
        _stack = runner.TakeStack();
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning => State == RoutineState.Running;

    /// <summary>Ended by running out of steps (not stopped).</summary>
    public bool IsCompleted => State == RoutineState.Completed;

    public bool IsDone => State != RoutineState.Running;

    internal RoutineState State { get; private set; } = RoutineState.Running;

    internal RoutineWait Wait { get; private set; }

    internal double ResumeAt { get; private set; }

    /// <summary>The frame in which the current wait began; a frame or time wait never ends in that same frame.</summary>
    internal long WaitFrame { get; private set; }

    internal Routine? AwaitedRoutine { get; private set; }

    public void Stop()
    {
        if (State == RoutineState.Running)
        {
            Finish(RoutineState.Stopped);
        }
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step(double now)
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
                case Routine other when other != this:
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

    internal bool ReadyInFrame(double now, long frame) => Wait switch
    {
        RoutineWait.NextFrame => frame > WaitFrame,
        // A small tolerance keeps sums of exact frame times from landing a hair short.
        RoutineWait.Seconds => frame > WaitFrame && now >= ResumeAt - 1e-6,
        RoutineWait.Routine => AwaitedRoutine == null || AwaitedRoutine.IsDone,
        _ => false,
    };

    private void Finish(RoutineState state)
    {
        State = state;
        AwaitedRoutine = null;
        if (state == RoutineState.Stopped)
        {
            while (_stack.Count > 0)
            {
                (_stack.Pop() as IDisposable)?.Dispose();
            }
        }

        _stack.Clear();
        // Every move starts routines: an ended one's stack serves the next.
        _runner.GiveBack(_stack);
        _stack = RoutineRunner.EndedStack;
    }
}
