namespace Doubledeck.Engine;

/// <summary>A line of UI text, centred vertically in its rectangle.</summary>
public sealed class Label : Graphic
{
    // Text set as characters stays characters until something reads it: a figure that changes with
    // every move makes no string unless it is drawn.
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private float _fontSize = 32f;
    private float _minFontSize;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _shadow;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            bool changed = !Shown.SequenceEqual(value);
            _text = value;
            if (changed)
            {
                NoteDrawn();
            }
        }
    }

    private ReadOnlySpan<char> Shown => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Sets the text from characters, which are copied; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Shown))
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        NoteDrawn();
    }

    /// <summary>Line height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetDrawn(ref _fontSize, value);
    }

    /// <summary>Text wider than the rectangle is drawn smaller, down to this size; 0 keeps <see cref="FontSize"/> always.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => SetDrawn(ref _minFontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetDrawn(ref _alignment, value);
    }

    public bool Shadow
    {
        get => _shadow;
        set => SetDrawn(ref _shadow, value);
    }
}
