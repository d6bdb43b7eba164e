using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// The single pointer and the keyboard as seen by one frame. The host reports raw events;
/// the UI takes presses that land on blocking elements, so game code never sees them.
/// </summary>
public sealed class Input
{
    private readonly List<KeyPress> _pressedThisFrame = new();
    private readonly List<KeyPress> _queuedPresses = new();
    private readonly HashSet<Key> _held = new();
    private readonly List<PadButton> _padPressedThisFrame = new();
    private readonly List<PadButton> _queuedPadPresses = new();
    private readonly System.Text.StringBuilder _queuedText = new();
    private Vector2 _queuedPressPosition;
    private bool _queuedPress;
    private bool _queuedRelease;
    private bool _pressOwnedByUi;
    private bool _releaseBeforePress;

    /// <summary>Screen position of the pointer in pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer went down, when it went down this frame: a quick drag may have moved on before the frame began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>The pointer went down this frame, and not on a blocking UI element.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame, after a press that the UI did not take.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The raw press of this frame, before the UI took its share.</summary>
    public bool RawPointerPressed { get; private set; }

    public bool RawPointerReleased { get; private set; }

    /// <summary>With a press and a release in one frame: the release ended an earlier press (the pointer was down before the frame).</summary>
    public bool ReleaseBeforePress => _releaseBeforePress;

    /// <summary>
    /// The game itself is driving the pointer (a key playing a card makes a short drag). While it is
    /// held, a host must not report the real mouse's position or buttons, or the two would fight.
    /// </summary>
    public bool PointerHeldBySynthetic { get; private set; }

    public void BeginSyntheticPointer() => PointerHeldBySynthetic = true;

    public void EndSyntheticPointer() => PointerHeldBySynthetic = false;

    /// <summary>Every key press of this frame in the order they were made, each with its modifiers.</summary>
    public IReadOnlyList<KeyPress> KeyPresses => _pressedThisFrame;

    public bool KeyPressed(Key key)
    {
        for (int i = 0; i < _pressedThisFrame.Count; i++)
        {
            if (_pressedThisFrame[i].Key == key)
            {
                return true;
            }
        }

        return false;
    }

    public bool KeyHeld(Key key) => _held.Contains(key);

    /// <summary>The characters typed this frame, in order, as the keyboard's layout made them.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The gamepad buttons pressed this frame, in order; the host turns a stick pushed over to one side into a press of that direction.</summary>
    public IReadOnlyList<PadButton> PadPresses => _padPressedThisFrame;

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; set; }

    public void PressPad(PadButton button) => _queuedPadPresses.Add(button);

    /// <summary>The modifiers held now, as a press without its own would carry them.</summary>
    public KeyModifiers HeldModifiers =>
        (KeyHeld(Key.LeftShift) || KeyHeld(Key.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
        | (KeyHeld(Key.LeftControl) || KeyHeld(Key.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (KeyHeld(Key.LeftAlt) || KeyHeld(Key.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);

    // Host side: report what happened since the last frame.
    public void SetPointerPosition(Vector2 screenPosition) => PointerPosition = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        _queuedPressPosition = screenPosition;
        _queuedPress = true;
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        PointerPosition = screenPosition;
        _queuedRelease = true;
    }

    /// <summary>A key went down, with the modifiers held right now.</summary>
    public void PressKey(Key key) => PressKey(key, HeldModifiers);

    /// <summary>A key went down with these modifiers: a host that reads a queue of events knows them better than the held keys at the frame's start.</summary>
    public void PressKey(Key key, KeyModifiers modifiers)
    {
        _queuedPresses.Add(new KeyPress(key, modifiers));
        _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Characters were typed: a text field takes them, the keys that made them are reported apart.</summary>
    public void TypeText(string text) => _queuedText.Append(text);

    internal void BeginFrame()
    {
        bool wasHeld = PointerHeld;
        RawPointerPressed = _queuedPress;
        RawPointerReleased = _queuedRelease;
        // Both in one frame: a pointer that was up was tapped; one that was down came up and went down again.
        _releaseBeforePress = _queuedPress && _queuedRelease && wasHeld;
        if (_queuedPress || _queuedRelease)
        {
            PointerHeld = _queuedPress && _queuedRelease ? wasHeld : _queuedPress;
        }

        _queuedPress = false;
        _queuedRelease = false;
        PressPosition = RawPointerPressed ? _queuedPressPosition : PointerPosition;
        _pressedThisFrame.Clear();
        _pressedThisFrame.AddRange(_queuedPresses);
        _queuedPresses.Clear();
        TypedText = _queuedText.Length == 0 ? "" : _queuedText.ToString();
        _queuedText.Clear();
        _padPressedThisFrame.Clear();
        _padPressedThisFrame.AddRange(_queuedPadPresses);
        _queuedPadPresses.Clear();
        PointerPressed = RawPointerPressed;
        bool endsEarlierPress = RawPointerReleased && (!RawPointerPressed || _releaseBeforePress);
        PointerReleased = RawPointerReleased && !(endsEarlierPress && _pressOwnedByUi);
        if (RawPointerPressed)
        {
            _pressOwnedByUi = false;
        }
    }

    /// <summary>The UI took this frame's press: the board must not see it, nor the release that ends it.</summary>
    internal void ClaimPress()
    {
        PointerPressed = false;
        _pressOwnedByUi = true;
        if (RawPointerReleased && !_releaseBeforePress)
        {
            PointerReleased = false;
        }
    }

    internal void EndFrame()
    {
        if (RawPointerReleased && !_releaseBeforePress)
        {
            _pressOwnedByUi = false;
        }
    }
}
