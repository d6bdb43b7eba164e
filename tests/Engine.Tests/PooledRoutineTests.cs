/*
 * Checks that a pooled routine body goes back to its pool once per use, and that a step which
 * stops its own routine leaves the body's next user alone. Countdown.Of takes a body and fills it;
 * MoveNext compares the lease it started under with the current one before it touches any counter.
 */
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

public sealed class PooledRoutineTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare();

    public void Dispose() => _t.Dispose();

    /// <summary>Counts down its frames; a callback at each step may stop the routine running it.</summary>
    private sealed class Countdown : PooledRoutine<Countdown>
    {
        private int _frames;
        private Action? _onStep;

        public int Steps { get; private set; }

        public static Countdown Of(int frames, Action? onStep = null)
        {
            var body = Take();
            (body._frames, body._onStep) = (frames, onStep);
            return body;
        }

        public override bool MoveNext()
        {
            // Read before the callback, which may stop the routine and let the body be taken
            // again. The counters then belong to the new user, so the step must end without
            // changing them.
            int lease = Lease;
            _onStep?.Invoke();
            if (!Serves(lease))
            {
                return false;
            }

            Steps++;
            // The old value is tested before the decrement, so a count of 1 gives two steps: true,
            // then false.
            return _frames-- > 0;
        }

        protected override void Clear() => (_frames, _onStep, Steps) = (0, null, 0);
    }

    private Plain NewOwner() => new SceneObject(_t.World, "Owner").AddComponent<Plain>();

    [Fact]
    public void BodyComesBackOnceWhenItsRoutineEndsOrStops()
    {
        var owner = NewOwner();
        var ended = Countdown.Of(1);
        owner.StartRoutine(ended);
        _t.Host.Step(2);
        Assert.Same(ended, Countdown.Of(5));

        var stopped = Countdown.Of(5);
        var routine = owner.StartRoutine(stopped);
        routine.Stop();
        ((IDisposable)stopped).Dispose();
        Assert.Same(stopped, Countdown.Of(5));
        // Had Stop and Dispose both returned the body, this second take would receive it again.
        Assert.NotSame(stopped, Countdown.Of(5));
    }

    [Fact]
    public void StepWhoseCallbackStoppedItsRoutineLeavesTheBodyToItsNextTake()
    {
        var owner = NewOwner();
        Countdown? next = null;
        int nextSteps = 0;
        var body = Countdown.Of(5, () =>
        {
            owner.StopAllRoutines();
            next = Countdown.Of(3, () => nextSteps++);
        });
        owner.StartRoutine(body);

        Assert.Same(body, next);
        Assert.Equal(0, next!.Steps);
        owner.StartRoutine(next);
        _t.Host.Step(5);
        // Three frames make four steps, the count being tested at 3, 2, 1 and 0.
        Assert.Equal(4, nextSteps);
    }
}
