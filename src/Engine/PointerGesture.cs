using System.Collections;
using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A pointer gesture made by code, as a person makes it: a press, moves over several frames, a
/// release. Each part is a sequence of frame steps in screen pixels; the caller runs one frame per
/// step, whether it is a routine, a driver of the frame loop or a test stepping frames itself.
/// </summary>
public sealed class PointerGesture(Input input)
{
    /// <summary>The frames a drag takes from the press to the release point.</summary>
    public const int MoveFrames = 6;

    public Input Input { get; } = input;

    /// <summary>Puts the pointer down, then one frame.</summary>
    public IEnumerable Press(Vector2 at)
    {
        Input.PressPointer(at);
        yield return null;
    }

    /// <summary>Moves the pointer in a straight line from where it is, one frame per step.</summary>
    public IEnumerable MoveTo(Vector2 to, int frames = MoveFrames)
    {
        var from = Input.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointerPosition(Vector2.Lerp(from, to, i / (float)frames));
            yield return null;
        }
    }

    /// <summary>Lets the pointer go where it is, then one frame.</summary>
    public IEnumerable Release()
    {
        Input.ReleasePointer(Input.PointerPosition);
        yield return null;
    }

    /// <summary>A press and, a frame later, the release at the same point.</summary>
    public IEnumerable Click(Vector2 at)
    {
        foreach (var step in Press(at))
        {
            yield return step;
        }

        foreach (var step in Release())
        {
            yield return step;
        }
    }

    /// <summary>
    /// Presses at one point, moves to another and lets go. <paramref name="pickedUp"/> is asked in the
    /// frame after the press: false skips the move, so a press that caught nothing is let go where it was.
    /// </summary>
    public IEnumerable Drag(Vector2 from, Vector2 to, Func<bool>? pickedUp = null, int frames = MoveFrames)
    {
        foreach (var step in Press(from))
        {
            yield return step;
        }

        if (pickedUp == null || pickedUp())
        {
            foreach (var step in MoveTo(to, frames))
            {
                yield return step;
            }
        }

        foreach (var step in Release())
        {
            yield return step;
        }
    }
}
