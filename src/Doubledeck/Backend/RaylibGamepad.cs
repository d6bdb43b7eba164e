/*
 * Answers gamepad queries by passing each one straight to Raylib, translating the engine's buttons
 * on the way and holding no state of its own.
 */
using System.Numerics;
using Doubledeck.Engine;
using GamepadAxis = Raylib_cs.GamepadAxis;
using GamepadButton = Raylib_cs.GamepadButton;
using Raylib = Raylib_cs.Raylib;

namespace Doubledeck.Backend;

/// <summary>Any pad the system maps, through the window library, which also notices pads plugged in or out while it runs.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    /// <summary>
    /// Nothing to do here, since every query reads Raylib's current state directly.
    /// </summary>
    public void Refresh()
    {
    }

    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsDown(int pad, PadButton button) => Raylib.IsGamepadButtonDown(pad, ToRaylib(button));

    /// <summary>
    /// The axis values are passed on as Raylib gives them, with no dead zone applied.
    /// </summary>
    public Vector2 LeftStick(int pad) =>
        new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    /// <summary>
    /// Face buttons are matched by position: A is the lower one, B the right, X the left, Y the
    /// upper. Any value without its own case falls through to MiddleLeft, so a new PadButton needs
    /// a line here.
    /// </summary>
    private static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Start => GamepadButton.MiddleRight,
        _ => GamepadButton.MiddleLeft,
    };
}
