/*
 * Runs the routines of SimpleCoroutine and the LateCall component on a headless host and checks
 * the values they deliver, their number and the moment they finish. StartRoutine already runs a
 * routine's first step, so a value can arrive before the first Host.Step, and each later step
 * takes one frame of 1/60 second. The tests step further than a tween needs, which also shows that
 * nothing is delivered after its end.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;

namespace Game.Tests.Foundation;

/// <summary>The routine builders' numbers and completion order, run on the real engine loop at 60 frames per second.</summary>
public sealed class TweenTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();
    private readonly List<string> _events = new();

    private HeadlessHost Host => _board.Host;

    public void Dispose() => _board.Dispose();

    [Fact]
    public void EasedProgressReachesExactlyOneAtTheNinthStepAndFinishesInThatStep()
    {
        var values = new List<float>();
        int finishedAtCount = -1;
        // Each step covers 15/60 = 0.25 of the distance left to 1.1: 0.275, then 0.275 + 0.25 ×
        // 0.825 = 0.48125. The ninth would give about 1.017 and is held at 1. Aiming past 1 is
        // what lets the easing arrive at all.
        _board.Driver.StartRoutine(SimpleCoroutine.LerpNormalizedEnumerator(_board.World, values.Add, () => finishedAtCount = values.Count, 15f, 0f, 1.1f));

        // The first value came from StartRoutine itself, before any frame was stepped.
        Assert.Single(values);
        Host.Step(20);

        float[] expected = [0.275f, 0.48125f, 0.63594f, 0.75195f, 0.83896f, 0.90422f, 0.95317f, 0.98988f];
        Assert.Equal(9, values.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], values[i], 0.0005f);
        }

        Assert.Equal(1.0f, values[8]);
        // The callback noted the count when it ran: 9 means the last value was delivered before
        // it.
        Assert.Equal(9, finishedAtCount);
    }

    [Fact]
    public void MoveTowardsAtSpeedTwoStepsByOneThirtiethAndEndsOnExactlyOneAtTheThirtiethStep()
    {
        var values = new List<float>();
        int finishedAtCount = -1;
        // Speed 2 at 60 frames per second moves 2/60 = 1/30 a step, so 30 steps cover the way from
        // 0 to 1.
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 0f, 1f, values.Add, () => finishedAtCount = values.Count, 2f));
        Host.Step(40);

        Assert.Equal(30, values.Count);
        for (int i = 0; i < 29; i++)
        {
            Assert.Equal((i + 1) / 30f, values[i], 0.0001f);
        }

        // Compared without a tolerance: the sum of thirty float steps may miss 1, but the end
        // value has to be exact.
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
        // At 0.1 a step the first tween needs ten steps. Three frames leave it midway, to be
        // stopped; twenty let it end by itself, and Stop is then called on a finished routine.
        Host.Step(stopFirst ? 3 : 20);
        first.Stop();

        // The next tween of the same kind takes the body the first gave back.
        values.Clear();
        // Name, direction and speed all differ from the first tween, so any state left over would
        // show in the list below. The step is 12/60 = 0.2.
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 1f, 0f, "second",
            (ref string name, float n) => values.Add((name, n)), 12f));
        Host.Step(10);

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
        // The value before the last is still above zero, so zero is delivered once.
        Assert.True(values[^2] > 0f);
    }

    [Fact]
    public void MoveTowardsBetweenEqualValuesOnlyFinishesAtOnce()
    {
        int values = 0;
        bool finished = false;
        _board.Driver.StartRoutine(SimpleCoroutine.MoveTowardsEnumerator(_board.World, 0.5f, 0.5f, _ => values++, () => finished = true, 2f));

        // No frame has been stepped: with no way to go, the routine finishes inside StartRoutine
        // and delivers no value.
        Assert.True(finished);
        Assert.Equal(0, values);
    }

    [Fact]
    public void LateCallRunsOnceTheConditionHoldsAndRemovesOnlyItselfAtTheEndOfThatFrame()
    {
        bool ready = false;
        var panel = new SceneObject(_board.World, "Panel");
        var call = LateCall.Create(panel);
        call.Call(() => ready, () => _events.Add("called"));
        Host.Step(3);
        Assert.Empty(_events);

        ready = true;
        Host.Step();
        Assert.Equal(["called"], _events);
        // The component goes in the same frame as its call, while the object that carried it lives
        // on.
        Assert.False(Component.IsLive(call));
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void LateCallWhoseConditionAlreadyHoldsCallsAtOnceAndGoesAtTheEndOfTheFrame()
    {
        var call = LateCall.Create(new SceneObject(_board.World, "Panel"));
        call.Call(() => true, () => _events.Add("called"));

        Assert.Equal(["called"], _events);
        // Call ran the action at once, but removal waits for the end of the frame, so the
        // component is still live here.
        Assert.True(Component.IsLive(call));
        Host.Step();
        Assert.False(Component.IsLive(call));
    }
}
