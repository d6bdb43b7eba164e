/*
 * Plays pointer gestures one frame at a time against a bare world and compares the pointer's state
 * after each frame with an expected trace. A gesture is a sequence that changes the input as it is
 * enumerated, so Run advances it by one element, steps the host and notes the result. All gestures
 * share the world's one Input, so a gesture left unfinished leaves the pointer as it was at that
 * moment.
 */
using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

public sealed class PointerGestureTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare();

    public void Dispose() => _t.Dispose();

    private Input Input => _t.World.Input;

    /// <summary>
    /// Each access makes a new gesture object over the same Input, so the Press and Release of the
    /// last case share only the input's state.
    /// </summary>
    private PointerGesture Gesture => new(Input);

    /// <summary>Runs one frame per step and notes the pointer after each.</summary>
    private List<string> Run(IEnumerable steps, int? stopAfter = null)
    {
        var trace = new List<string>();
        foreach (var _ in steps)
        {
            _t.Host.Step();
            trace.Add(FormattableString.Invariant($"{(Input.PointerHeld ? "held" : "up")} {Input.PointerPosition.X:0},{Input.PointerPosition.Y:0}"));
            // With no limit given, comparing with null is false and the sequence runs to its end.
            if (trace.Count == stopAfter)
            {
                break;
            }
        }

        return trace;
    }

    public enum Kind
    {
        Drag,
        DragNotPickedUp,
        DragWithoutMoves,
        Click,
        MoveTo,
        PressThenRelease,
    }

    /// <summary>
    /// Three moves over (60, 30) advance by (20, 10) each, and the release takes a frame of its own
    /// at the last position. When the pick-up check says no, or there are no moves, the pointer is
    /// released where it was pressed.
    /// </summary>
    [Theory]
    [InlineData(Kind.Drag, "held 0,0|held 20,10|held 40,20|held 60,30|up 60,30")]
    [InlineData(Kind.DragNotPickedUp, "held 0,0|up 0,0")]
    [InlineData(Kind.DragWithoutMoves, "held 0,0|up 0,0")]
    [InlineData(Kind.Click, "held 5,5|up 5,5")]
    [InlineData(Kind.MoveTo, "up 20,10|up 30,10|up 40,10")]
    [InlineData(Kind.PressThenRelease, "held 5,5|up 5,5")]
    public void GestureGoesThroughItsFramesAsAPersonWould(Kind kind, string expected)
    {
        // MoveTo starts from here: 10 to 40 in three moves gives 20, 30 and 40.
        Input.SetPointerPosition(new Vector2(10f, 10f));
        var trace = kind switch
        {
            Kind.Drag => Run(Gesture.Drag(Vector2.Zero, new Vector2(60f, 30f), () => true, 3)),
            Kind.DragNotPickedUp => Run(Gesture.Drag(Vector2.Zero, new Vector2(60f, 30f), () => false, 3)),
            Kind.DragWithoutMoves => Run(Gesture.Drag(Vector2.Zero, new Vector2(60f, 30f), null, 0)),
            Kind.Click => Run(Gesture.Click(new Vector2(5f, 5f))),
            Kind.MoveTo => Run(Gesture.MoveTo(new Vector2(40f, 10f), 3)),
            _ => [.. Run(Gesture.Press(new Vector2(5f, 5f))), .. Run(Gesture.Release())],
        };

        Assert.Equal(expected, string.Join('|', trace));
    }

    [Fact]
    public void DragLeftHalfWayLeavesTheNextDragWholeAndAGestureGoesThroughOnce()
    {
        Assert.Equal(["held 0,0", "held 20,10"], Run(Gesture.Drag(Vector2.Zero, new Vector2(60f, 30f), null, 3), stopAfter: 2));
        // The abandoned drag left the pointer held at 20,10, so it is let go by hand before the
        // next one.
        Input.ReleasePointer(Vector2.Zero);
        _t.Host.Step();

        var next = Gesture.Drag(new Vector2(100f, 0f), new Vector2(100f, 30f), null, 3);
        Assert.Equal(["held 100,0", "held 100,10", "held 100,20", "held 100,30", "up 100,30"], Run(next));
        Assert.Throws<InvalidOperationException>(() => Run(next));
    }
}
