namespace Doubledeck.Engine;

/// <summary>A line of UI text, centred vertically in its rectangle.</summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 32f;
    private float _minFontSize;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _shadow;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => SetDrawn(ref _text, value);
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
