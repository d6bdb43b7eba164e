using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// Turns the first plugged-in pad into presses for the engine: a button counts when it goes down, and
/// the left stick pushed well over to a side counts as that direction once, until it comes back.
/// Read right after each poll of the window library, so a press between two frames is not missed.
/// </summary>
public sealed class GamepadReader(IGamepad pads)
{
    public const int MaxPads = 4;

    // Past this the stick points; it must come back under the lower mark before it points again.
    private const float StickOn = 0.6f;
    private const float StickOff = 0.3f;

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    private readonly bool[] _down = new bool[Buttons.Length];
    private readonly List<PadButton> _pressed = new();
    private PadButton? _stick;
    private int _pad = -1;

    /// <summary>The pad being read, or -1 when none is plugged in.</summary>
    public int Pad => _pad;

    public void Poll()
    {
        pads.Refresh();
        if (_pad < 0 || !pads.IsAvailable(_pad))
        {
            _pad = FirstAvailable();
            Array.Clear(_down);
            _stick = null;
            if (_pad < 0)
            {
                return;
            }
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = pads.IsDown(_pad, Buttons[i]);
            if (down && !_down[i])
            {
                _pressed.Add(Buttons[i]);
            }

            _down[i] = down;
        }

        ReadStick(pads.LeftStick(_pad));
    }

    /// <summary>Hands the presses since the last frame to the engine.</summary>
    public void Report(Input input)
    {
        input.PadConnected = _pad >= 0;
        for (int i = 0; i < _pressed.Count; i++)
        {
            input.PressPad(_pressed[i]);
        }

        _pressed.Clear();
    }

    private void ReadStick(Vector2 stick)
    {
        if (_stick != null)
        {
            if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickOff)
            {
                _stick = null;
            }

            return;
        }

        PadButton? way = stick.X > StickOn ? PadButton.Right : stick.X < -StickOn ? PadButton.Left
            : stick.Y > StickOn ? PadButton.Down : stick.Y < -StickOn ? PadButton.Up : null;
        if (way is { } pointed)
        {
            _stick = pointed;
            _pressed.Add(pointed);
        }
    }

    private int FirstAvailable()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (pads.IsAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
