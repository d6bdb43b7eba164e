using System.Numerics;
using Doubledeck.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Doubledeck.Backend;

/// <summary>The window's mouse and keys, read into the world's input once a frame.</summary>
internal sealed class WindowInput : IDisposable
{
    private readonly bool _realPointer;
    private readonly X11RawButtons? _rawButtons;
    private Vector2 _lastPointer;

    /// <summary>Opens the raw button reader when the real mouse drives the game.</summary>
    public WindowInput(bool realPointer)
    {
        _realPointer = realPointer;
        // Raylib keeps only the button's state at each frame; on X11 every press and release is read besides.
        _rawButtons = realPointer ? X11RawButtons.TryOpen() : null;
    }

    /// <summary>F11 or Alt+Enter was pressed in the frame read last.</summary>
    public bool FullscreenAsked { get; private set; }

    public void Read(Input input)
    {
        FullscreenAsked = false;
        var rawChanges = _rawButtons?.TakeChanges() ?? default;
        if (_realPointer && !input.PointerHeldBySynthetic)
        {
            var mouse = Raylib.GetMousePosition();
            var pointer = new Vector2(mouse.X, mouse.Y);
            bool pressed = _rawButtons != null ? rawChanges.Pressed : Raylib.IsMouseButtonPressed(MouseButton.Left);
            var now = pointer;
            if (_rawButtons != null && pressed)
            {
                pointer = Vector2.Lerp(_lastPointer, pointer, rawChanges.PressedAlongTheWay);
            }

            _lastPointer = now;
            input.SetPointerPosition(pointer);
            bool released = _rawButtons != null ? rawChanges.Released : Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (pressed)
            {
                input.PressPointer(pointer);
            }

            if (released)
            {
                input.ReleasePointer(pointer);
            }
        }

        // The key queue keeps every press, so a key tapped and let go within one frame still counts.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var raylibKey = (KeyboardKey)Raylib.GetKeyPressed(); raylibKey != KeyboardKey.Null; raylibKey = (KeyboardKey)Raylib.GetKeyPressed())
        {
            FullscreenAsked |= raylibKey == KeyboardKey.F11 || (alt && raylibKey is KeyboardKey.Enter or KeyboardKey.KpEnter);
            if (KeyMap.TryGet(raylibKey, out var key))
            {
                input.PressKey(key);
                if (!Raylib.IsKeyDown(raylibKey))
                {
                    input.ReleaseKey(key);
                }
            }
        }

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (Raylib.IsKeyReleased(keys[i].Raylib))
            {
                input.ReleaseKey(keys[i].Key);
            }
        }
    }

    /// <summary>Reads the raw button events right after the window library has read its own, so the two agree.</summary>
    public void AfterPoll() => _rawButtons?.Drain(Raylib.IsCursorOnScreen());

    public void Dispose() => _rawButtons?.Dispose();
}
