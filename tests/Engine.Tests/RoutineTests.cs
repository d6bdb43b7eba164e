/*
 * Checks how routines and delayed invokes advance frame by frame and what ends them. A test starts
 * an iterator on a component of a headless world, either directly while the frame count is 0 or
 * from inside an update through `StartInUpdateOfFrame`, then steps the host a known number of
 * frames. The iterators write to a shared log, mostly with the frame number, so comparing it with
 * a literal list pins both order and timing.
 */
using System.Collections;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, every `InlineData` row included, so world, log
/// and frame count start fresh.
/// </summary>
public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare();
    private readonly List<string> _log = new();

    public void Dispose() => _t.Dispose();

    private long Frame => _t.World.Time.FrameCount;

    private Plain NewOwner(string name = "Owner") => new SceneObject(_t.World, name).AddComponent<Plain>();

    /// <summary>Starts a routine from inside an update of the given frame, where game code starts them.</summary>
    private Routine StartInUpdateOfFrame(long frame, Func<IEnumerator> body, Component? owner = null)
    {
        owner ??= NewOwner();
        Routine? started = null;
        var starter = new SceneObject(_t.World, "Starter").AddComponent(new Recorder(new List<string>()) { RecordFrames = false });
        starter.OnUpdate = _ =>
        {
            if (started == null && Frame == frame)
            {
                started = owner.StartRoutine(body());
            }
        };

        // Steps up to and including the wanted frame, which must lie ahead of the current count:
        // if `frame` equals it, zero steps run, nothing starts and the assertion below fails.
        _t.Host.Step((int)(frame - Frame));
        return Assert.NotNull(started);
    }

    private IEnumerator Loop(string name)
    {
        while (true)
        {
            _log.Add($"{name}@{Frame}");
            yield return null;
        }
    }

    /// <summary>
    /// Needs one more resumption after its last step to write "completed". Started at frame 0 with
    /// 3 steps, it logs frames 0, 1 and 2 and completes in frame 3, so a missing "completed" shows
    /// it was cut short.
    /// </summary>
    private IEnumerator Counted(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            _log.Add($"step@{Frame}");
            yield return null;
        }

        _log.Add("completed");
    }

    /// <summary>
    /// No frame is stepped here, so the entry can only come from `StartRoutine` running the
    /// iterator up to its first yield before it returns.
    /// </summary>
    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var owner = NewOwner();
        owner.StartRoutine(Loop("r"));
        Assert.Equal(["r@0"], _log);
    }

    [Fact]
    public void YieldingNullResumesOnceEachFollowingFrame()
    {
        StartInUpdateOfFrame(3, () => Loop("r"));
        Assert.Equal(["r@3"], _log);
        _t.Host.Step(2);
        Assert.Equal(["r@3", "r@4", "r@5"], _log);
    }

    /// <summary>
    /// In frame 3 the inner iterator ends, the outer one goes on, runs `Instant` through without a
    /// yield and finishes, so neither handover costs a frame.
    /// </summary>
    [Fact]
    public void NestedRoutineRunsAtOnceAndItsParentContinuesInTheSameFrame()
    {
        IEnumerator Inner()
        {
            _log.Add($"inner@{Frame}");
            yield return null;
            _log.Add($"inner-end@{Frame}");
        }

        IEnumerator Instant()
        {
            _log.Add("instant");
            yield break;
        }

        IEnumerator Outer()
        {
            _log.Add($"outer@{Frame}");
            yield return Inner();
            _log.Add($"outer-after-inner@{Frame}");
            yield return Instant();
            _log.Add($"outer-after-instant@{Frame}");
        }

        var routine = StartInUpdateOfFrame(2, Outer);
        Assert.Equal(["outer@2", "inner@2"], _log);
        _t.Host.Step();
        Assert.Equal(["outer@2", "inner@2", "inner-end@3", "outer-after-inner@3", "instant", "outer-after-instant@3"], _log);
        Assert.True(routine.IsCompleted);
    }

    /// <summary>
    /// The host advances 1/60 second a frame, so 0.5 s is 30 frames: started in frame 5, the
    /// routine is silent through frame 34 and logs "35". A wait of 0.01 s is shorter than a frame
    /// and ends in the next one. Values such as 0.1 and 2.05 have no exact binary form, so they
    /// also catch rounding that adds or loses a frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    [InlineData(0.01f, 1)]
    [InlineData(2.05f, 123)]
    public void WaitResumesAtTheFirstFrameAtWhichTheTimeHasPassed(float seconds, int frames)
    {
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            _log.Add($"{Frame}");
        }

        const long startFrame = 5;
        StartInUpdateOfFrame(startFrame, Wait);
        _t.Host.Step(frames - 1);
        Assert.Empty(_log);
        _t.Host.Step();
        Assert.Equal([$"{startFrame + frames}"], _log);
    }

    /// <summary>
    /// At half speed, 0.5 s of scaled time takes 60 frames, so a start in frame 1 resumes in frame
    /// 61 rather than 31.
    /// </summary>
    [Fact]
    public void WaitUsesScaledTime()
    {
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            _log.Add($"{Frame}");
        }

        _t.World.Time.TimeScale = 0.5f;
        StartInUpdateOfFrame(1, Wait);
        _t.Host.Step(60);
        Assert.Equal(["61"], _log);
    }

    /// <summary>
    /// The second wait is made while the first is being resumed at the end of frame 1. It must hold
    /// until the next frame's end, or "end@1" would appear twice after one draw.
    /// </summary>
    [Fact]
    public void EndOfFrameWaitResumesAfterDrawingInTheSameFrame()
    {
        _t.Host.Draw = () => _log.Add($"draw@{Frame}");
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"end@{Frame}");
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"end@{Frame}");
        }

        StartInUpdateOfFrame(1, Body);
        _t.Host.Step();
        Assert.Equal(["draw@1", "end@1", "draw@2", "end@2"], _log);
    }

    [Fact]
    public void YieldingAHandleWaitsForThatRoutine()
    {
        var owner = NewOwner();
        var worker = owner.StartRoutine(Counted(3));
        IEnumerator Waiter()
        {
            yield return worker;
            _log.Add("waiter");
        }

        var waiter = owner.StartRoutine(Waiter());
        _t.Host.Step(5);
        Assert.Equal(["step@0", "step@1", "step@2", "completed", "waiter"], _log);
        Assert.True(waiter.IsCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEndedRoutinesHandleKeepsItsEndingWhileLaterRoutinesRun(bool stopped)
    {
        var owner = NewOwner();
        var first = owner.StartRoutine(Counted(1));
        if (stopped)
        {
            first.Stop();
        }

        _t.Host.Step(2);
        // Enough later routines, started and ended, for any run given back to have carried one of them.
        var later = new List<Routine>();
        for (int i = 0; i < 3; i++)
        {
            later.Add(owner.StartRoutine(Counted(1)));
            _t.Host.Step(2);
        }

        var running = owner.StartRoutine(Loop("later"));
        // Stopping through the old handle again must not reach the routine now running, nor turn a
        // completed ending into a stopped one. `IsDone` holds for both endings, `IsCompleted` only
        // for an iterator that ran to its end.
        first.Stop();
        _t.Host.Step();

        Assert.True(first.IsDone);
        Assert.Equal(!stopped, first.IsCompleted);
        Assert.All(later, r => Assert.True(r.IsCompleted));
        Assert.True(running.IsRunning);
        Assert.NotEqual(first, running);
    }

    /// <summary>
    /// Taking the old handle for the endless loop would hang the waiter. Because the worker is
    /// done, the yield passes straight through and the waiter completes inside `StartRoutine`,
    /// without a step.
    /// </summary>
    [Fact]
    public void WaitingForACompletedRoutineGoesOnThoughItsRunCarriesAnother()
    {
        var owner = NewOwner();
        var worker = owner.StartRoutine(Counted(1));
        _t.Host.Step(2);
        owner.StartRoutine(Loop("reused"));
        IEnumerator Waiter()
        {
            yield return worker;
            _log.Add("waiter");
        }

        var waiter = owner.StartRoutine(Waiter());
        Assert.True(waiter.IsCompleted);
        Assert.Contains("waiter", _log);
    }

    [Fact]
    public void HandleOfNoRoutineIsDoneAndStopsNothing()
    {
        var owner = NewOwner();
        var running = owner.StartRoutine(Loop("r"));
        default(Routine).Stop();
        owner.StopRoutine(null);
        _t.Host.Step();
        Assert.True(default(Routine).IsDone);
        Assert.False(default(Routine).IsCompleted);
        Assert.True(running.IsRunning);
    }

    public enum Ending
    {
        DestroyOwner,
        DestroyObject,
        DeactivateObject,
        DeactivateParent,
        StopAll,
        StopOne,
    }

    /// <summary>
    /// Two steps leave `Counted(5)` suspended after its third entry. It would need three more
    /// frames to complete, so the ten steps after the ending would expose a routine that is still
    /// alive.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyOwner)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.StopOne)]
    public void RoutineStopsWithoutItsCompletion(Ending ending)
    {
        var parent = new SceneObject(_t.World, "Parent");
        var owner = new SceneObject("Owner", parent).AddComponent<Plain>();
        var routine = owner.StartRoutine(Counted(5));
        _t.Host.Step(2);

        switch (ending)
        {
            case Ending.DestroyOwner: Component.Destroy(owner); break;
            case Ending.DestroyObject: SceneObject.Destroy(owner.SceneObject); break;
            case Ending.DeactivateObject: owner.SceneObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.StopAll: owner.StopAllRoutines(); break;
            case Ending.StopOne: owner.StopRoutine(routine); break;
        }

        _t.Host.Step(10);
        Assert.Equal(["step@0", "step@1", "step@2"], _log);
        Assert.True(routine.IsDone);
        Assert.False(routine.IsCompleted);
        Assert.Equal(0, _t.World.Routines.RunningCount);
    }

    /// <summary>
    /// Both switches happen before a frame is stepped, so the deactivation has to end the routine
    /// for good even though the object is active again by the next frame.
    /// </summary>
    [Fact]
    public void ReactivatedObjectDoesNotResumeItsStoppedRoutine()
    {
        var owner = NewOwner();
        owner.StartRoutine(Counted(5));
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        _t.Host.Step(10);
        Assert.Equal(["step@0"], _log);
    }

    /// <summary>
    /// Disabling the component is weaker than deactivating its object: the routine still runs to
    /// its completion.
    /// </summary>
    [Fact]
    public void DisabledOwnerKeepsItsRoutinesRunning()
    {
        var owner = NewOwner();
        var routine = owner.StartRoutine(Counted(3));
        owner.Enabled = false;
        _t.Host.Step(5);
        Assert.Equal(["step@0", "step@1", "step@2", "completed"], _log);
        Assert.True(routine.IsCompleted);
    }

    [Fact]
    public void RoutineCannotStartOnAnInactiveObject()
    {
        var owner = NewOwner();
        owner.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Counted(1)));
    }

    /// <summary>
    /// Destroying the object does not cut short the code already executing, so "destroyed" is still
    /// logged in frame 1; the routine ends at the yield that follows.
    /// </summary>
    [Fact]
    public void RoutineThatDestroysItsOwnObjectTakesNoFurtherStep()
    {
        var owner = NewOwner();
        IEnumerator SelfDestruct()
        {
            yield return null;
            SceneObject.Destroy(owner.SceneObject);
            _log.Add("destroyed");
            yield return null;
            _log.Add("after");
        }

        owner.StartRoutine(SelfDestruct());
        _t.Host.Step(3);
        Assert.Equal(["destroyed"], _log);
    }

    [Fact]
    public void CleanupOfAStoppedRoutineMayStartAnother()
    {
        var owner = NewOwner();
        var other = NewOwner("Other");
        IEnumerator WithCleanup()
        {
            try
            {
                yield return null;
                yield return null;
            }
            finally
            {
                // Stopping disposes the suspended iterator, which runs this block inside
                // `StopAllRoutines`, so a start happens in the middle of a stop. "step@0" is
                // logged there and "completed" one frame later.
                other.StartRoutine(Counted(1));
            }
        }

        owner.StartRoutine(WithCleanup());
        owner.StopAllRoutines();
        _t.Host.Step();
        Assert.Equal(["step@0", "completed"], _log);
    }

    [Fact]
    public void FailingRoutineIsLoggedAndStopped()
    {
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        var routine = NewOwner().StartRoutine(Failing());
        NewOwner("Other").StartRoutine(Loop("other"));
        _t.Host.Step(3);

        Assert.True(routine.IsDone);
        Assert.False(routine.IsCompleted);
        // The four entries are "other@0" to "other@3": the throw in frame 1 neither escapes `Step`
        // nor halts the other routine.
        Assert.Equal(4, _log.Count);
        Assert.Single(_t.LogLines, l => l.Contains("broken step", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void InvokeFiresAfterItsDelay(float seconds, int frames)
    {
        var owner = NewOwner();
        long fired = -1;
        var starter = new SceneObject(_t.World, "Starter").AddComponent(new Recorder(new List<string>()) { RecordFrames = false });
        starter.OnUpdate = _ =>
        {
            if (Frame == 2)
            {
                owner.Invoke(() => fired = Frame, seconds);
            }
        };

        // For 0.5 s this reaches frame 31, one short of 2 + 30. As `fired` stores the frame of the
        // call, stepping five more still checks for exactly frame 32.
        _t.Host.Step(2 + frames - 1);
        Assert.Equal(-1, fired);
        _t.Host.Step(5);
        Assert.Equal(2 + frames, fired);
    }

    /// <summary>
    /// The owner goes after 10 of the 30 frames, and the 60 that follow pass the due time. The zero
    /// count shows the timer is gone as well as silent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InvokeDoesNotFireOnceItsOwnerIsDestroyed(bool destroyObject)
    {
        var owner = NewOwner();
        bool fired = false;
        owner.Invoke(() => fired = true, 0.5f);
        _t.Host.Step(10);
        if (destroyObject)
        {
            SceneObject.Destroy(owner.SceneObject);
        }
        else
        {
            Component.Destroy(owner);
        }

        _t.Host.Step(60);
        Assert.False(fired);
        Assert.Equal(0, _t.World.PendingTimerCount);
    }
}
