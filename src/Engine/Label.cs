namespace Doubledeck.Engine;

/// <summary>A line of UI text, centred vertically in its rectangle.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Text wider than the rectangle is drawn smaller, down to this size; 0 keeps <see cref="FontSize"/> always.</summary>
    public float MinFontSize { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Shadow { get; set; }
}
