namespace Doubledeck.Engine;

/// <summary>Draws a sprite as a quad with its object's whole transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
