using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>A rasterised line of text: the texture and where the line sits inside it, in texture pixels.</summary>
internal sealed class TextTexture(Texture2D texture, int width, int height, float lineHeight, float padLeft, float padTop, float textWidth)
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
}
