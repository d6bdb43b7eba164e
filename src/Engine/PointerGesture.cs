using System.Collections;
using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A pointer gesture made by code, as a person makes it: a press, moves over several frames, a
/// release. Each part is a sequence of frame steps in screen pixels, gone through once; the caller
/// runs one frame per step, whether it is a routine, a driver of the frame loop or a test stepping frames itself.
/// </summary>
public sealed class PointerGesture(Input input)
{
    /// <summary>The frames a drag takes from the press to the release point.</summary>
    public const int MoveFrames = 6;

    public Input Input { get; } = input;

    /// <summary>Puts the pointer down, then one frame.</summary>
    public IEnumerable Press(Vector2 at) => Steps.Of(Input, at, null, 0, null, release: false);

    /// <summary>Moves the pointer in a straight line from where it is, one frame per step.</summary>
    public IEnumerable MoveTo(Vector2 to, int frames = MoveFrames) => Steps.Of(Input, null, to, frames, null, release: false);

    /// <summary>Lets the pointer go where it is, then one frame.</summary>
    public IEnumerable Release() => Steps.Of(Input, null, null, 0, null, release: true);

    /// <summary>A press and, a frame later, the release at the same point.</summary>
    public IEnumerable Click(Vector2 at) => Steps.Of(Input, at, null, 0, null, release: true);

    /// <summary>
    /// Presses at one point, moves to another and lets go. <paramref name="pickedUp"/> is asked in the
    /// frame after the press: false skips the move, so a press that caught nothing is let go where it was.
    /// </summary>
    public IEnumerable Drag(Vector2 from, Vector2 to, Func<bool>? pickedUp = null, int frames = MoveFrames)
        => Steps.Of(Input, from, to, frames, pickedUp, release: true);

    /// <summary>Every gesture in one: an optional press, an optional move (asking first whether to make it), an optional release.</summary>
    private sealed class Steps : PooledRoutine<Steps>, IEnumerable
    {
        private enum Phase
        {
            Press,
            Move,
            Release,
            Done,
        }

        private Input? _input;
        private Vector2? _pressAt;
        private Vector2? _moveTo;
        private int _frames;
        private Func<bool>? _pickedUp;
        private bool _release;
        private Phase _phase;
        private int _frame;
        private Vector2 _from;

        public static Steps Of(Input input, Vector2? pressAt, Vector2? moveTo, int frames, Func<bool>? pickedUp, bool release)
        {
            var steps = Take();
            (steps._input, steps._pressAt, steps._moveTo, steps._frames, steps._pickedUp, steps._release) = (input, pressAt, moveTo, frames, pickedUp, release);
            return steps;
        }

        public IEnumerator GetEnumerator() => EnumerateOnce();

        public override bool MoveNext()
        {
            var input = _input!;
            while (true)
            {
                switch (_phase)
                {
                    case Phase.Press:
                        _phase = Phase.Move;
                        if (_pressAt is { } at)
                        {
                            input.PressPointer(at);
                            return true;
                        }

                        continue;
                    case Phase.Move:
                        if (_moveTo is { } to)
                        {
                            if (_frame == 0)
                            {
                                if (_pickedUp != null && !_pickedUp())
                                {
                                    _phase = Phase.Release;
                                    continue;
                                }

                                _from = input.PointerPosition;
                            }

                            if (_frame < _frames)
                            {
                                _frame++;
                                input.SetPointerPosition(Vector2.Lerp(_from, to, _frame / (float)_frames));
                                return true;
                            }
                        }

                        _phase = Phase.Release;
                        continue;
                    case Phase.Release:
                        _phase = Phase.Done;
                        if (_release)
                        {
                            input.ReleasePointer(input.PointerPosition);
                            return true;
                        }

                        continue;
                    default:
                        return false;
                }
            }
        }

        protected override void Clear()
        {
            (_input, _pressAt, _moveTo, _frames, _pickedUp, _release) = (null, null, null, 0, null, false);
            (_phase, _frame, _from) = (Phase.Press, 0, Vector2.Zero);
        }
    }
}
