using System.Numerics;
using Doubledeck.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Doubledeck.Backend;

/// <summary>The window's mouse, keys and pads: taken after every poll of the window library, read into the world's input once a frame.</summary>
internal sealed class WindowInput : IDisposable
{
    private const int MaxKeysBetweenFrames = 64;

    private readonly bool _realPointer;
    private readonly X11RawButtons? _rawButtons;
    private readonly List<KeyPress> _keyPresses = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly GamepadReader _pads;
    private readonly bool _padsAnnouncePlugs;
    private KeyModifiers _modifiersDown;
    private bool _mousePressed;
    private bool _mouseReleased;
    private Vector2 _lastPointer;
    private bool _fullscreenAsked;
    private bool _closeAsked;

    /// <summary>Opens the raw button reader when the real mouse drives the game.</summary>
    public WindowInput(bool realPointer, IGamepad pads)
    {
        _realPointer = realPointer;
        _pads = new GamepadReader(pads);
        _padsAnnouncePlugs = pads is RaylibGamepad;
        // Raylib keeps only the button's state at each frame; on X11 every press and release is read besides.
        _rawButtons = realPointer ? X11RawButtons.TryOpen() : null;
    }

    /// <summary>
    /// Whether the window must keep polling rather than wait for events: a pad sends none, so while
    /// one is plugged in it is read every frame; the window library hears pads being plugged in, a
    /// pretend pad (read from a file) is heard only by polling.
    /// </summary>
    public bool NeedsPolling => _pads.Pad >= 0 || !_padsAnnouncePlugs;

    /// <summary>Whether a key or the mouse button was pressed or let go since input was last read.</summary>
    public bool PressWaiting =>
        _keyPresses.Count > 0 || _mousePressed || _mouseReleased || (_rawButtons?.HasChanges ?? false)
        || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left);

    /// <summary>
    /// Whether the window manager asked the window to close (its close button, Alt+F4) at any poll so
    /// far: the window library forgets the request at its next poll, and a frame polls several times.
    /// </summary>
    public bool CloseAsked => _closeAsked;

    /// <summary>Whether F11 or Alt+Enter was pressed since the last call.</summary>
    public bool TakeFullscreenAsked()
    {
        bool asked = _fullscreenAsked;
        _fullscreenAsked = false;
        return asked;
    }

    public void Read(Input input)
    {
        var rawChanges = _rawButtons?.TakeChanges() ?? default;
        bool pressed = _rawButtons != null ? rawChanges.Pressed : _mousePressed;
        bool released = _rawButtons != null ? rawChanges.Released : _mouseReleased;
        _mousePressed = false;
        _mouseReleased = false;
        if (_realPointer && !input.PointerHeldBySynthetic)
        {
            var mouse = Raylib.GetMousePosition();
            var pointer = new Vector2(mouse.X, mouse.Y);
            if (pressed)
            {
                // The button went down somewhere along the pointer's way since the last frame, not where it is now.
                var at = _rawButtons == null ? pointer : rawChanges.PressedAt ?? Vector2.Lerp(_lastPointer, pointer, rawChanges.PressedAlongTheWay);
                input.PressPointer(at);
            }

            _lastPointer = pointer;
            input.SetPointerPosition(pointer);
            if (released)
            {
                input.ReleasePointer(pointer);
            }
        }

        for (int i = 0; i < _keyPresses.Count; i++)
        {
            input.PressKey(_keyPresses[i].Key, _keyPresses[i].Modifiers);
        }

        _keyPresses.Clear();
        if (_typed.Length > 0)
        {
            input.TypeText(_typed.ToString());
            _typed.Clear();
        }

        _pads.Report(input);
        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!Raylib.IsKeyDown(keys[i].Raylib))
            {
                input.ReleaseKey(keys[i].Key);
            }
        }
    }

    /// <summary>
    /// Takes what the window library read in its last poll before the next poll forgets it: every key
    /// press in order, the mouse button's changes and the pad's. The library's queue keeps no modifiers, so a
    /// press carries those held as the poll began or pressed before it in the queue: a quick Shift+5,
    /// Shift let go in the same instant, is still a Shift+5.
    /// </summary>
    public void AfterPoll()
    {
        _closeAsked |= Raylib.WindowShouldClose();
        _rawButtons?.Drain(Raylib.IsCursorOnScreen());
        if (_rawButtons == null)
        {
            _mousePressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
            _mouseReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);
        }

        var modifiers = _modifiersDown;
        for (var raylibKey = (KeyboardKey)Raylib.GetKeyPressed(); raylibKey != KeyboardKey.Null; raylibKey = (KeyboardKey)Raylib.GetKeyPressed())
        {
            modifiers |= ModifierOf(raylibKey);
            bool alt = (modifiers & KeyModifiers.Alt) != 0;
            _fullscreenAsked |= raylibKey == KeyboardKey.F11 || (alt && raylibKey is KeyboardKey.Enter or KeyboardKey.KpEnter);
            // Bounded, for a window left minimised with a key held in some odd way.
            if (KeyMap.TryGet(raylibKey, out var key) && _keyPresses.Count < MaxKeysBetweenFrames)
            {
                _keyPresses.Add(new KeyPress(key, modifiers));
            }
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (_typed.Length < MaxKeysBetweenFrames && c is > 0 and <= char.MaxValue && !char.IsSurrogate((char)c))
            {
                _typed.Append((char)c);
            }
        }

        _modifiersDown = HeldModifiers();
        _pads.Poll();
    }

    private static KeyModifiers ModifierOf(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    private static KeyModifiers HeldModifiers() =>
        (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);

    public void Dispose() => _rawButtons?.Dispose();
}
