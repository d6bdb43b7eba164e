using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>The gamepads as the window host reads them once a frame: the window library's, or a fake one in tests.</summary>
public interface IGamepad
{
    /// <summary>Called once before each reading, after the window library has polled.</summary>
    void Refresh();

    /// <summary>Pads are numbered from 0; a number with nothing plugged in is not available.</summary>
    bool IsAvailable(int pad);

    bool IsDown(int pad, PadButton button);

    /// <summary>The left stick's position, each axis from -1 to 1, y growing downwards.</summary>
    System.Numerics.Vector2 LeftStick(int pad);
}
