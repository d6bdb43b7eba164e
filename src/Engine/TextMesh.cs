namespace Doubledeck.Engine;

/// <summary>Text in the world: <see cref="CharacterSize"/> is the height of a line in world units; the object's position is the text's centre.</summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private float _characterSize = 0.5f;
    private Color _color = Color.White;
    private TextAlignment _alignment = TextAlignment.Center;
    private bool _shadow;

    public string Text
    {
        get => _text;
        set => SetDrawn(ref _text, value);
    }

    public float CharacterSize
    {
        get => _characterSize;
        set => SetDrawn(ref _characterSize, value);
    }

    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetDrawn(ref _alignment, value);
    }

    /// <summary>A soft dark shadow under the glyphs.</summary>
    public bool Shadow
    {
        get => _shadow;
        set => SetDrawn(ref _shadow, value);
    }
}
