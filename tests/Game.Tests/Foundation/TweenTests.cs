/*
 * Runs the routines of SimpleCoroutine and LateCall in a headless world whose frames are stepped
 * by hand, so values and callback order can be worked out from a step of 1/60 second. Starting a
 * routine carries it to its first yield before the call returns, so a tween delivers its first
 * value at once and one more in each later frame. The earlier tests start bare enumerators on a
 * driver; the later ones use runner components, which also decide what is removed from the scene
 * when the work ends.
 */
using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;

namespace Game.Tests.Foundation;

/// <summary>The routine builders' numbers and completion order, run on the real engine loop at 60 frames per second.</summary>
public sealed class TweenTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();
    /// <summary>
    /// Shared log of the Frames helper and many callbacks; its order is what the sequence and
    /// parallel tests compare.
    /// </summary>
    private readonly List<string> _events = new();

    private HeadlessHost Host => _board.Host;

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// Each step covers 15 / 60 = a quarter of the distance left to 1.1: 0.275, then 0.275 + 0.825
    /// / 4 = 0.48125. The target lies beyond 1 so that 1 is reached in a finite number of steps;
    /// the ninth would give about 1.017 and is cut to exactly 1.
    /// </summary>
    [Fact]
    public void EasedProgressReachesExactlyOneAtTheNinthStepAndFinishesInThatStep()
    {
        var values = new List<float>();
        int finishedAtCount = -1;
        _board.Driver.StartRoutine(SimpleCoroutine.LerpNormalizedEnumerator(_board.World, values.Add, () => finishedAtCount = values.Count, 15f, 0f, 1.1f));

        // The first value has arrived before any frame was stepped.
        Assert.Single(values);
        Host.Step(20);

        float[] expected = [0.275f, 0.48125f, 0.63594f, 0.75195f, 0.83896f, 0.90422f, 0.95317f, 0.98988f];
        Assert.Equal(9, values.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], values[i], 0.0005f);
        }

        Assert.Equal(1.0f, values[8]);
        Assert.Equal(9, finishedAtCount);
    }

    /// <summary>
    /// Speed is in units per second, so 2 / 60 = 1/30 per frame and 30 steps from 0 to 1. The last
    /// value is compared without tolerance, because callers must land on the target itself.
    /// </summary>
    [Fact]
    public void MoveTowardsAtSpeedTwoStepsByOneThirtiethAndEndsOnExactlyOneAtTheThirtiethStep()
    {
        var values = new List<float>();
        int finishedAtCount = -1;
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 0f, 1f, values.Add, () => finishedAtCount = values.Count, 2f));
        Host.Step(40);

        Assert.Equal(30, values.Count);
        for (int i = 0; i < 29; i++)
        {
            Assert.Equal((i + 1) / 30f, values[i], 0.0001f);
        }

        Assert.Equal(1.0f, values[29]);
        Assert.Equal(30, finishedAtCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TweenUsedAgainAfterItsRoutineEndedStartsAfreshWithItsOwnState(bool stopFirst)
    {
        var values = new List<(string, float)>();
        var first = _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 0f, 1f, "first",
            (ref string name, float n) => values.Add((name, n)), 6f));
        // The first tween moves 0.1 per step and needs ten, so three frames leave it under way and
        // twenty let it end by itself.
        Host.Step(stopFirst ? 3 : 20);
        first.Stop();

        // The next tween of the same kind takes the body the first gave back.
        values.Clear();
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 1f, 0f, "second",
            (ref string name, float n) => values.Add((name, n)), 12f));
        Host.Step(10);

        // At speed 12 a step is 0.2. A name of "first" or another starting value would mean that
        // state of the earlier tween had survived.
        Assert.Equal([("second", 0.8f), ("second", 0.6f), ("second", 0.4f), ("second", 0.2f), ("second", 0f)],
            values.Select(v => (v.Item1, MathF.Round(v.Item2, 4))));
    }

    [Fact]
    public void MoveTowardsDownwardsDeliversExactlyZeroLast()
    {
        var values = new List<float>();
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 1f, 0f, values.Add, null, 4f));
        Host.Step(30);

        Assert.Equal(15, values.Count);
        Assert.Equal(0f, values[^1]);
        // Zero is delivered once; the value before it is still on its way.
        Assert.True(values[^2] > 0f);
    }

    /// <summary>
    /// With no distance to cover, the finish callback runs inside StartRoutine and no value is
    /// delivered.
    /// </summary>
    [Fact]
    public void MoveTowardsBetweenEqualValuesOnlyFinishesAtOnce()
    {
        int values = 0;
        bool finished = false;
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 0.5f, 0.5f, _ => values++, () => finished = true, 2f));

        Assert.True(finished);
        Assert.Equal(0, values);
    }

    [Fact]
    public void MoveTowardsWithASpeedFunctionReadsTheCurrentValue()
    {
        var values = new List<float>();
        // The function gets the value before the step: 0 gives speed 30 and a step of 0.5, and
        // from 0.5 on speed 6 gives steps of 0.1.
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 0f, 1f, values.Add, null, v => v < 0.5f ? 30f : 6f));
        Host.Step(20);

        Assert.Equal([0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f], values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1.0f, values[^1]);
    }

    [Fact]
    public void MoveTowardsAngleTakesTheShorterArcAndEndsOnTheTarget()
    {
        var values = new List<float>();
        // The speed is in degrees per second, so 600 / 60 = 10 degrees a frame.
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsAngleEnumerator(_board.World, 10f, 40f, values.Add, null, 600f));
        Host.Step(10);

        Assert.Equal([20f, 30f, 40f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(40f, values[^1]);
    }

    [Fact]
    public void MergeSequenceRunsInOrderAndWaitsTheDelayAfterTheLastRoutine()
    {
        bool completed = false;
        _board.Driver.StartRoutine(SimpleCoroutine.MergeSequence(
            [Frames("a", 2), Frames("b", 1), Frames("c", 0)], () => completed = true, 0.5f));

        // The delay follows each routine, the last included: three times 0.5 seconds plus three
        // waited frames make about 1.55 seconds. At 1.4 seconds all three names are noted but the
        // last delay is still running.
        Host.StepSeconds(1.4f);
        Assert.Equal(["a", "b", "c"], _events);
        Assert.False(completed);

        Host.StepSeconds(0.2f);
        Assert.True(completed);
    }

    [Fact]
    public void MergeSequenceCopiesItsSourceAtTheFirstStep()
    {
        var source = new List<IEnumerator> { Frames("a", 1) };
        _board.Driver.StartRoutine(SimpleCoroutine.MergeSequence(source, () => _events.Add("done"), 0f));
        // The first step already ran inside StartRoutine, so the copy is made and this addition is
        // not seen.
        source.Add(Frames("late", 0));
        Host.Step(5);

        Assert.Equal(["a", "done"], _events);
    }

    [Fact]
    public void EmptyCombinationsCompleteAtTheirFirstStep()
    {
        bool sequence = false;
        bool parallel = false;
        // With nothing to run, the delay of one second is not waited for either.
        _board.Driver.StartRoutine(SimpleCoroutine.MergeSequence([], () => sequence = true, 1f));
        _board.Driver.StartRoutine(SimpleCoroutine.MergeParallel([], _board.Driver, null, () => parallel = true));

        Assert.True(sequence);
        Assert.True(parallel);
    }

    [Fact]
    public void MergeParallelOfImmediateRoutinesCompletesAtItsFirstStep()
    {
        bool all = false;
        _board.Driver.StartRoutine(SimpleCoroutine.MergeParallel([Frames("a", 0), Frames("b", 0)], _board.Driver, _ => _events.Add("single"), () => all = true));

        Assert.True(all);
        // The first routine is run and reported before the second is started.
        Assert.Equal(["a", "single", "b", "single"], _events);
    }

    [Fact]
    public void MergeParallelReportsEachRoutineAsItEndsThenAll()
    {
        var slow = Frames("slow", 3);
        var fast = Frames("fast", 1);
        var singles = new List<IEnumerator>();
        _board.Driver.StartRoutine(SimpleCoroutine.MergeParallel([slow, fast], _board.Driver, singles.Add, () => _events.Add("all")));
        Host.Step(10);

        // The callback receives the very enumerator that was passed in, in the order of ending,
        // not of the list.
        Assert.Equal([fast, slow], singles);
        Assert.Equal(["fast", "slow", "all"], _events);
    }

    /// <summary>
    /// The merged routines run on the component given as target, while the merging routine runs on
    /// whoever started it. Stopping the starter leaves "a" to finish but drops the final callback;
    /// stopping the target ends "b", and the merge then has nothing to report.
    /// </summary>
    [Fact]
    public void MergeParallelRoutinesBelongToTheTargetComponent()
    {
        var runner = new SceneObject("Runner").AddComponent<Driver>();
        var owner = new SceneObject("Owner").AddComponent<Driver>();
        bool all = false;
        runner.StartRoutine(SimpleCoroutine.MergeParallel([Frames("a", 3)], owner, null, () => all = true));

        runner.StopAllRoutines();
        Host.Step(5);
        Assert.Equal(["a"], _events);

        var again = new SceneObject("Runner2").AddComponent<Driver>();
        again.StartRoutine(SimpleCoroutine.MergeParallel([Frames("b", 3)], owner, null, () => all = true));
        owner.StopAllRoutines();
        Host.Step(10);
        Assert.DoesNotContain("b", _events);
        Assert.False(all);
    }

    /// <summary>
    /// The test comes before the frame function, so a condition that holds at the start gives no
    /// frame at all, and one that holds from a count of 3 gives exactly three.
    /// </summary>
    [Fact]
    public void PerFrameLoopTestsBeforeItsFrameFunction()
    {
        int frames = 0;
        bool finished = false;
        _board.Driver.StartRoutine(SimpleCoroutine.CallCoroutineForEveryFrameEnumerator(() => true, () => frames++, () => finished = true));
        Assert.True(finished);
        Assert.Equal(0, frames);

        int count = 0;
        _board.Driver.StartRoutine(SimpleCoroutine.CallCoroutineForEveryFrameEnumerator(() => count >= 3, () => count++, null));
        Host.Step(10);
        Assert.Equal(3, count);
    }

    [Fact]
    public void PerFrameLoopWithoutATerminationTestFailsAtItsFirstStep()
    {
        bool frame = false;
        _board.Driver.StartRoutine(SimpleCoroutine.CallCoroutineForEveryFrameEnumerator(null, () => frame = true, null));

        Assert.False(frame);
        // The exception does not come out of StartRoutine; the world collects it among its errors,
        // where the message has to match exactly.
        Assert.Contains(_board.Errors, e => e.Message == "Terminate Action important to Call this Coroutine");
    }

    [Fact]
    public void DelayAndWaitUntilResumeOnTime()
    {
        int delayedAt = -1;
        bool flag = false;
        bool waited = false;
        // Half a second is 30 frames, counted from here, since the delay starts in this frame.
        long startFrame = _board.World.Time.FrameCount;
        _board.Driver.StartRoutine(SimpleCoroutine.DelayEnumerator(0.5f, () => delayedAt = (int)(_board.World.Time.FrameCount - startFrame)));
        _board.Driver.StartRoutine(SimpleCoroutine.WaitUntilEnumerator(() => flag, () => waited = true));

        Host.Step(10);
        Assert.False(waited);
        // The flag changes between frames and is noticed in the next one.
        flag = true;
        Host.Step();
        Assert.True(waited);

        Host.Step(30);
        Assert.Equal(30, delayedAt);
    }

    /// <summary>
    /// The runner makes its own object and owns it. The tween needs nine steps, one inside the call
    /// and eight below. The callback stores whether the object is alive at that moment, which shows
    /// that the removal comes after the callback.
    /// </summary>
    [Fact]
    public void RunnerMadeWithoutAnObjectRemovesItsOwnObjectAfterTheFinishStep()
    {
        var runner = SimpleCoroutine.Create(null, true);
        var obj = runner.SceneObject;
        Assert.True(runner.IsMineSceneObject);
        Assert.Equal("SimpleCoroutine", obj.Name);

        bool finished = false;
        runner.LerpNormalized(null, () => finished = obj.IsAlive, 15f, 0f, 1.1f);
        Host.Step(8);

        Assert.True(finished);
        Assert.False(obj.IsAlive);
    }

    /// <summary>
    /// An object passed in belongs to the caller, so automatic removal takes away the component and
    /// leaves the object.
    /// </summary>
    [Fact]
    public void RunnerOnAGivenObjectRemovesOnlyItself()
    {
        var host = new SceneObject("Host");
        var runner = SimpleCoroutine.Create(host, true);
        Assert.False(runner.IsMineSceneObject);

        runner.Delay(0.1f, () => _events.Add("done"));
        Host.Step(10);

        Assert.Equal(["done"], _events);
        Assert.True(host.IsAlive);
        Assert.False(Component.IsLive(runner));
    }

    /// <summary>
    /// Without automatic removal the same runner can take another routine after the first has
    /// ended.
    /// </summary>
    [Fact]
    public void RunnerWithoutAutoDestructStaysAndRunsAgain()
    {
        var runner = SimpleCoroutine.Create(null, false);
        runner.MoveTowards(0f, 1f, null, () => _events.Add("first"), 30f);
        Host.Step(5);
        runner.Coroutine(Frames("second", 1), () => _events.Add("completed"));
        Host.Step(5);

        Assert.Equal(["first", "second", "completed"], _events);
        Assert.True(Component.IsLive(runner));
    }

    [Fact]
    public void StopCoroutineManuallySkipsTheStoppedRoutinesCallback()
    {
        var runner = SimpleCoroutine.Create(null, true);
        var obj = runner.SceneObject;
        runner.Delay(1f, () => _events.Add("delay"));
        Host.Step(5);

        runner.StopCoroutineManually();
        // Goes well past the delay of one second, to show that the callback is dropped and not
        // just late. The runner's object is still removed.
        Host.StepSeconds(2f);

        Assert.Empty(_events);
        Assert.False(obj.IsAlive);
    }

    /// <summary>
    /// The path is 5 units long and a frame covers 50 / 60 of a unit, which makes six points. The
    /// first lies a sixth of the way along, at (0.5, 0.667).
    /// </summary>
    [Fact]
    public void VectorMoveDeliversPointsAtTheGivenWorldSpeed()
    {
        var runner = SimpleCoroutine.Create(null, true);
        var points = new List<System.Numerics.Vector3>();
        runner.MoveTowards(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(3f, 4f, 0f), points.Add, null, 50f);
        Host.Step(10);

        Assert.Equal(6, points.Count);
        Assert.Equal(new System.Numerics.Vector3(3f, 4f, 0f), points[^1]);
        Assert.Equal(0.5f, points[0].X, 0.0001f);
        Assert.Equal(4f / 6f, points[0].Y, 0.0001f);
    }

    /// <summary>
    /// The condition is polled frame by frame. Once it holds, the callback and the removal of the
    /// object fall in the same frame.
    /// </summary>
    [Fact]
    public void LateCallRunsOnceTheConditionHoldsAndGoesAtTheEndOfThatFrame()
    {
        bool ready = false;
        var call = LateCall.Create(null);
        var obj = call.SceneObject;
        Assert.Equal("LateCall", obj.Name);
        call.Call(() => ready, () => _events.Add("called"));

        Host.Step(3);
        Assert.Empty(_events);

        ready = true;
        Host.Step();
        Assert.Equal(["called"], _events);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void LateCallOnAnObjectRemovesOnlyItselfAndCallsAtOnceWhenAlreadyTrue()
    {
        var panel = new SceneObject("Panel");
        var call = LateCall.Create(panel);
        call.Call(() => true, () => _events.Add("called"));

        Assert.Equal(["called"], _events);
        // The callback ran inside Call, but the component lives on until the next frame has been
        // stepped.
        Assert.True(Component.IsLive(call));
        Host.Step();
        Assert.False(Component.IsLive(call));
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void LateCallCancelSkipsTheCallbackAndAMissingConditionLeavesTheCallInPlace()
    {
        var call = LateCall.Create(null);
        var obj = call.SceneObject;
        call.Call(() => false, () => _events.Add("called"));
        call.Cancel();
        Host.Step();
        Assert.False(obj.IsAlive);

        var idle = LateCall.Create(null);
        // Without a condition nothing is ever due, so the component waits on and is not removed.
        idle.Call(null, () => _events.Add("idle"));
        Host.Step(3);
        Assert.True(Component.IsLive(idle));
        Assert.Empty(_events);
    }

    /// <summary>Waits the given frames, then notes its name and ends.</summary>
    private IEnumerator Frames(string name, int frames)
    {
        // With 0 frames there is no yield, so the name is noted within the step that starts the
        // routine.
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }

        // A routine stopped during its wait does not get here, so a missing name proves that it
        // was stopped.
        _events.Add(name);
    }
}
