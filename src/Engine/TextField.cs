namespace Doubledeck.Engine;

/// <summary>
/// A line of text the player types into: the characters typed, Backspace and Ctrl+V, taken while the
/// focus scope it lies in is the newest one shown. It shows its text, or a hint while empty, on a label.
/// </summary>
public sealed class TextField : Component
{
    private FocusScope? _scope;
    private Label? _label;
    private string _text = "";
    private string _hint = "";

    /// <summary>The most characters the field holds; a paste past it is cut there.</summary>
    public int MaxLength { get; set; } = 256;

    /// <summary>How many of the last characters the label shows: a long text is shown by its end, where typing goes on.</summary>
    public int ShownLength { get; set; } = int.MaxValue;

    /// <summary>What each character typed or pasted becomes before <see cref="Accepts"/> sees it: upper case, say.</summary>
    public Func<char, char> Shape { get; set; } = c => c;

    /// <summary>Which characters the field takes; the others are left out as they are typed or pasted.</summary>
    public Func<char, bool> Accepts { get; set; } = c => !char.IsControl(c);

    /// <summary>Where Ctrl+V reads from; none, and Ctrl+V does nothing.</summary>
    public Func<string?>? Clipboard { get; set; }

    /// <summary>Raised after the text changed, by the player or by <see cref="Text"/>.</summary>
    public event Action<string>? Changed;

    public string Text
    {
        get => _text;
        set => SetText(value);
    }

    /// <summary>The line shown while the field is empty.</summary>
    public string Hint
    {
        get => _hint;
        set
        {
            _hint = value;
            Show();
        }
    }

    public void Configure(FocusScope scope, Label label)
    {
        _scope = scope;
        scope.TakesTyping = true;
        _label = label;
        Show();
    }

    /// <summary>Adds the clipboard's text at the end, as Ctrl+V does.</summary>
    public void Paste()
    {
        if (Clipboard?.Invoke() is { Length: > 0 } text)
        {
            SetText(_text + text);
        }
    }

    protected internal override void Update()
    {
        if (_scope == null || World.Ui.TopScope != _scope)
        {
            return;
        }

        var input = World.Input;
        string text = _text;
        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            if (presses[i].Key == Key.Backspace && text.Length > 0)
            {
                text = text[..^1];
            }
            else if (presses[i].Key == Key.V && (presses[i].Modifiers & KeyModifiers.Control) != 0 && Clipboard?.Invoke() is { } pasted)
            {
                text += pasted;
            }
        }

        // Ctrl+V makes no character, but some layouts report a control character for it.
        if (input.TypedText.Length > 0 && !input.KeyHeld(Key.LeftControl) && !input.KeyHeld(Key.RightControl))
        {
            text += input.TypedText;
        }

        SetText(text);
    }

    private void SetText(string text)
    {
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (char typed in text)
        {
            char c = Shape(typed);
            if (kept.Length < MaxLength && Accepts(c))
            {
                kept.Append(c);
            }
        }

        string next = kept.ToString();
        if (next == _text)
        {
            return;
        }

        _text = next;
        Show();
        Changed?.Invoke(next);
    }

    private void Show()
    {
        if (_label != null)
        {
            _label.Text = _text.Length == 0 ? _hint : _text.Length > ShownLength ? "…" + _text[^ShownLength..] : _text;
        }
    }
}
