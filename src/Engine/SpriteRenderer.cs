namespace Doubledeck.Engine;

/// <summary>Draws a sprite as a quad with its object's whole transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Color _color = Color.White;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetDrawn(ref _sprite, value);
    }

    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }
}
