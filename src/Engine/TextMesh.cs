namespace Doubledeck.Engine;

/// <summary>Text in the world: <see cref="CharacterSize"/> is the height of a line in world units; the object's position is the text's centre.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";

    public float CharacterSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A soft dark shadow under the glyphs.</summary>
    public bool Shadow { get; set; }
}
