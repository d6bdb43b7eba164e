using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// A rasterised line of text: the texture, the part of it the text takes (the whole texture, one
/// cell of a sheet or a place on the atlas), and where the line sits inside that part, in texture pixels.
/// </summary>
internal class TextTexture : CachedTexture
{
    public TextTexture(Texture2D texture, in Raster raster, float lineHeight)
        : base(texture) => (Width, Height, LineHeight, PadLeft, PadTop, TextWidth) = Measures(raster, lineHeight);

    /// <summary>The text on its place on the atlas, which takes <paramref name="area"/> texels there with its gutter.</summary>
    public TextTexture(in AtlasPlace place, in Raster raster, float lineHeight, int area)
        : base(place, area) => (Width, Height, LineHeight, PadLeft, PadTop, TextWidth) = Measures(raster, lineHeight);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels from the top of the first line to the top of the next.</summary>
    public float LineHeight { get; }

    public float PadLeft { get; }

    public float PadTop { get; }

    /// <summary>The width of the glyphs alone, without the shadow's room.</summary>
    public float TextWidth { get; }

    private static (int, int, float, float, float, float) Measures(in Raster raster, float lineHeight) =>
        (raster.Width, raster.Height, lineHeight, raster.Pad, raster.Pad, raster.GlyphWidth);
}

/// <summary>
/// The numbers a card can show, rasterised at one size into one texture side by side, so a board of
/// cards draws its numbers without changing texture from one card to the next.
/// </summary>
internal sealed class TextSheet(Texture2D texture, Dictionary<string, TextTexture> cells) : CachedTexture(texture)
{
    public TextTexture? Find(string text) => cells.GetValueOrDefault(text);
}
