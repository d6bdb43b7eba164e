namespace Doubledeck.Engine;

/// <summary>The gamepad buttons the game reads, named by their place on a common pad (A is the lower face button).</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
}
