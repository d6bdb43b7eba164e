using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// A rasterised line of text: the texture, the part of it the text takes (the whole texture, or one
/// cell of a sheet), and where the line sits inside that part, in texture pixels.
/// </summary>
internal class TextTexture(Texture2D texture, int width, int height, float lineHeight, float padLeft, float padTop, float textWidth)
    : CachedTexture(texture)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Pixels from the top of the first line to the top of the next.</summary>
    public float LineHeight { get; } = lineHeight;

    public float PadLeft { get; } = padLeft;

    public float PadTop { get; } = padTop;

    /// <summary>The width of the glyphs alone, without the shadow's room.</summary>
    public float TextWidth { get; } = textWidth;

    /// <summary>The text's part of the texture, as texture coordinates; v runs down from the top.</summary>
    public (float U0, float V0, float U1, float V1) Source { get; init; } = (0f, 0f, 1f, 1f);
}

/// <summary>
/// The numbers a card can show, rasterised at one size into one texture side by side, so a board of
/// cards draws its numbers without changing texture from one card to the next.
/// </summary>
internal sealed class TextSheet(Texture2D texture, Dictionary<string, TextTexture> cells) : CachedTexture(texture)
{
    public TextTexture? Find(string text) => cells.GetValueOrDefault(text);
}
