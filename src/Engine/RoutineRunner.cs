using System.Collections;

namespace Doubledeck.Engine;

/// <summary>Holds every running routine of a world and resumes them at their points of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineRun> _routines = new();

    // Every move starts routines: a completed run, once off the list, carries the next one.
    private readonly Stack<RoutineRun> _freeRuns = new();

    internal RoutineRunner(World world) => World = world;

    internal World World { get; }

    /// <summary>Routines that have not ended yet.</summary>
    public int RunningCount
    {
        get
        {
            int count = 0;
            foreach (var routine in _routines)
            {
                if (routine.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Whether any routine owned by the component is still running.</summary>
    public bool HasRunning(Component owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.IsRunning && routine.Owner == owner)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The game time the earliest running routine resumes at: now for one waiting for a frame, infinity with none running.</summary>
    internal double NextDue(double now)
    {
        double due = double.PositiveInfinity;
        for (int i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning)
            {
                // A routine waiting for another resumes when that one ends, which is counted on its own.
                due = routine.Wait switch
                {
                    RoutineWait.Seconds => Math.Min(due, routine.ResumeAt),
                    RoutineWait.Routine => due,
                    _ => Math.Min(due, now),
                };
            }
        }

        return due;
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var run = _freeRuns.TryPop(out var free) ? free : new RoutineRun(this);
        run.Begin(owner, body);
        var handle = new Routine(run);
        _routines.Add(run);
        run.Step(World.Time.Elapsed);
        return handle;
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        double now = World.Time.Elapsed;
        long frame = World.Time.FrameCount;
        // Routines started while resuming wait for the next pass: their first step already ran.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            bool ready = endOfFrame ? routine.Wait == RoutineWait.EndOfFrame : routine.ReadyInFrame(now, frame);
            if (ready)
            {
                routine.Step(now);
            }
        }

        RemoveEnded();
    }

    /// <summary>
    /// Takes the ended runs off the list. Only a completed run is used again: a handle that finds its
    /// run carrying a later routine can then tell that its own completed.
    /// </summary>
    private void RemoveEnded()
    {
        // Most frames end no routine: the running ones before the first ended one stay where they are.
        int kept = 0;
        while (kept < _routines.Count && _routines[kept].IsRunning)
        {
            kept++;
        }

        for (int i = kept; i < _routines.Count; i++)
        {
            var run = _routines[i];
            if (run.IsRunning)
            {
                _routines[kept++] = run;
            }
            else if (run.State == RoutineState.Completed)
            {
                run.Release();
                _freeRuns.Push(run);
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    internal void StopOwnedBy(Component owner)
    {
        // By index: a stopped routine's cleanup (finally blocks) may start another one.
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].Stop();
            }
        }
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].IsRunning && _routines[i].Owner.SceneObject == obj)
            {
                _routines[i].Stop();
            }
        }
    }
}
