/*
 * Translates keyboard input between the window library's key codes and the engine's own through
 * one fixed table. The table can be walked directly for both sides of each pair, while the lookup
 * searches it from the Raylib side only. A key without a row has no translation, so supporting
 * another one means adding a row here.
 */
using Doubledeck.Engine;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>The engine's keys and the Raylib keys they come from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Each engine key and each Raylib key stands in one row only, so row order does not affect the
    /// lookup. The readonly modifier protects the array reference, not its elements, so callers
    /// must not write to them.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Tab, KeyboardKey.Tab),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.RightControl, KeyboardKey.RightControl),
        (Key.F1, KeyboardKey.F1),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.D0, KeyboardKey.Zero),
        (Key.D1, KeyboardKey.One),
        (Key.D2, KeyboardKey.Two),
        (Key.D3, KeyboardKey.Three),
        (Key.D4, KeyboardKey.Four),
        (Key.D5, KeyboardKey.Five),
        (Key.D6, KeyboardKey.Six),
        (Key.D7, KeyboardKey.Seven),
        (Key.D8, KeyboardKey.Eight),
        (Key.D9, KeyboardKey.Nine),
        (Key.A, KeyboardKey.A),
        (Key.B, KeyboardKey.B),
        (Key.D, KeyboardKey.D),
        (Key.H, KeyboardKey.H),
        (Key.M, KeyboardKey.M),
        (Key.N, KeyboardKey.N),
        (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q),
        (Key.R, KeyboardKey.R),
        (Key.S, KeyboardKey.S),
        (Key.Y, KeyboardKey.Y),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.U, KeyboardKey.U),
        (Key.Period, KeyboardKey.Period),
        (Key.V, KeyboardKey.V),
    ];

    /// <summary>The engine's key for a Raylib key, when the game uses it.</summary>
    public static bool TryGet(KeyboardKey raylib, out Key key)
    {
        // A linear scan that stops at the first match: KeyboardKey.Zero gives Key.D0, for example.
        for (int i = 0; i < Pairs.Length; i++)
        {
            if (Pairs[i].Raylib == raylib)
            {
                key = Pairs[i].Key;
                return true;
            }
        }

        // An out parameter must be set even on failure; callers should go by the false result, not
        // this value.
        key = default;
        return false;
    }
}
