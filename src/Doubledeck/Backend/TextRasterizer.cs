using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// Turns text into textures once per (text, pixel size, shadow). Pixel sizes are rounded to steps of
/// about ten percent, so a squashing card reuses a few rasterisations instead of making one per frame.
/// </summary>
internal sealed class TextRasterizer
{
    private const int MinSize = 6;
    private const int MaxSize = 320;
    private const int SheetWidth = 2048;

    // The sheet's own key among the texts: no text of the game holds a control character.
    private const string SheetKey = "\u0001numbers";

    // What a character the font lacks is drawn as: a white square, or a question mark from a font without one.
    private const int Box = 0x25A1;
    private const int NoBreakSpace = 0x00A0;
    private const int NarrowNoBreakSpace = 0x202F;

    private static readonly string[] SheetOrder = [.. Enumerable.Range(1, 11).Select(e => (1 << e).ToString(System.Globalization.CultureInfo.InvariantCulture))];
    private static readonly HashSet<string> SheetTexts = new(SheetOrder, StringComparer.Ordinal);

    private readonly Func<string?> _fontPath;
    private readonly Action<string>? _warn;
    private readonly List<int> _codepoints = new();
    private readonly HashSet<int> _missing = new();
    private byte[]? _fontData;
    private FontCoverage? _coverage;
    private readonly FrameAgedCache _cache;
    private Font? _builtIn;

    /// <summary>The font file is asked for on the first text, so looking it up may overlap opening the window.</summary>
    public TextRasterizer(Func<string?> fontPath, FrameAgedCache cache, Action<string>? warn = null)
    {
        _fontPath = fontPath;
        _cache = cache;
        _warn = warn;
    }

    public bool UsesSystemFont => FontData() != null;

    /// <summary>The size a text of that many screen pixels is rasterised at.</summary>
    public static int QuantizeSize(float pixels)
    {
        if (!(pixels > MinSize))
        {
            return MinSize;
        }

        double step = Math.Round(Math.Log(pixels / MinSize) / Math.Log(1.1));
        return Math.Clamp((int)Math.Round(MinSize * Math.Pow(1.1, step)), MinSize, MaxSize);
    }

    /// <summary>Whether a text is rasterised at exactly that size when it is to be drawn pixel for pixel.</summary>
    public static bool IsSharpSize(int size) => size is >= MinSize and <= MaxSize;

    public TextTexture Get(string text, int size, bool shadow, long frame)
    {
        var key = CacheKey.ForText(text, size, shadow);
        if (_cache.TryGet(key, frame, out var entry))
        {
            return (TextTexture)entry;
        }

        var made = Rasterise(text, size, shadow, frame);
        _cache.Add(key, made, frame);
        return made;
    }

    private byte[]? FontData()
    {
        if (_fontData == null && _fontPath() is { } path)
        {
            try
            {
                _fontData = File.ReadAllBytes(path);
                _coverage = FontCoverage.Read(_fontData);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _fontData = [];
            }
        }

        return _fontData is { Length: > 0 } ? _fontData : null;
    }

    /// <summary>
    /// The text's glyphs at that size, rasterised from the font file for this text alone: a font kept
    /// per size would hold hundreds of glyph images and an atlas texture that text drawing never uses.
    /// </summary>
    private unsafe Image RenderGlyphs(string text, int size, float spacing)
    {
        var data = FontData();
        if (data == null)
        {
            _builtIn ??= Raylib.GetFontDefault();
            return Raylib.ImageTextEx(_builtIn.Value, text, size, spacing, Color.White);
        }

        _codepoints.Clear();
        foreach (var rune in text.EnumerateRunes())
        {
            int value = Drawn(rune.Value);
            if (!_codepoints.Contains(value))
            {
                _codepoints.Add(value);
            }
        }

        int count = _codepoints.Count;
        var codepoints = new int[count];
        _codepoints.CopyTo(codepoints);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, count, FontType.Default);
        }

        if (glyphs == null)
        {
            _fontData = [];
            return RenderGlyphs(text, size, spacing);
        }

        var recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        try
        {
            int above = 0;
            for (int i = 0; i < count; i++)
            {
                recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
                CoverageToAlpha(ref glyphs[i].Image);
                above = Math.Max(above, -glyphs[i].OffsetY);
            }

            // A capital's accent can reach a pixel above the line's top, which would cut it off: the
            // line is made that much taller, its glyphs moved down into it.
            for (int i = 0; i < count && above > 0; i++)
            {
                glyphs[i].OffsetY += above;
            }

            // Text measuring refuses a font without a texture, though drawing into an image never samples it.
            _builtIn ??= Raylib.GetFontDefault();
            var font = new Font { BaseSize = size + above, GlyphCount = count, GlyphPadding = 0, Texture = _builtIn.Value.Texture, Recs = recs, Glyphs = glyphs };
            return Raylib.ImageTextEx(font, Shown(text), size + above, spacing, Color.White);
        }
        finally
        {
            NativeMemory.Free(recs);
            Raylib.UnloadFontData(glyphs, count);
        }
    }

    /// <summary>A rasterised glyph holds its coverage as grey levels; drawing wants it as the alpha of white.</summary>
    private static unsafe void CoverageToAlpha(ref Image glyph)
    {
        if (glyph.Width <= 0 || glyph.Height <= 0 || glyph.Format != PixelFormat.UncompressedGrayscale)
        {
            return;
        }

        var white = Raylib.GenImageColor(glyph.Width, glyph.Height, Color.Blank);
        var source = (byte*)glyph.Data;
        var target = (byte*)white.Data;
        for (int i = 0; i < glyph.Width * glyph.Height; i++)
        {
            target[(i * 4) + 0] = 255;
            target[(i * 4) + 1] = 255;
            target[(i * 4) + 2] = 255;
            target[(i * 4) + 3] = source[i];
        }

        Raylib.UnloadImage(glyph);
        glyph = white;
    }

    /// <summary>The character drawn for this one: itself, or the box when the font lacks it (said once a character).</summary>
    private int Drawn(int codepoint)
    {
        // The window library advances past a plain space alone: the no-break spaces between a
        // number's thousands and before a French colon would close up to nothing.
        if (codepoint is NoBreakSpace or NarrowNoBreakSpace)
        {
            return ' ';
        }

        if (_coverage == null || _coverage.Covers(codepoint))
        {
            return codepoint;
        }

        if (_missing.Add(codepoint))
        {
            _warn?.Invoke($"the font has no glyph for U+{codepoint:X4}; it is drawn as a box");
        }

        return _coverage.Covers(Box) ? Box : '?';
    }

    /// <summary>The text as drawn: characters the font lacks become the box, as the glyph list has them.</summary>
    internal string Shown(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Drawn(rune.Value) != rune.Value)
            {
                var builder = new System.Text.StringBuilder(text.Length);
                foreach (var r in text.EnumerateRunes())
                {
                    builder.Append(char.ConvertFromUtf32(Drawn(r.Value)));
                }

                return builder.ToString();
            }
        }

        return text;
    }

    /// <summary>A text drawn scaled, on the smooth atlas with the others so the UI's labels share one texture; a texture of its own when it fits on no page.</summary>
    private TextTexture Rasterise(string text, int size, bool shadow, long frame)
    {
        var raster = Rasterised(text, size, shadow);
        return _cache.PlaceSmooth(raster, frame) is { } placed
            ? new TextTexture(placed.Place, raster, size, placed.Area) { Source = placed.Source }
            : new TextTexture(Upload(raster.Pixels, raster.Width, raster.Height, TextureFilter.Bilinear), raster, size);
    }

    /// <summary>
    /// The text rasterised at exactly that size, to be drawn pixel for pixel: from the atlas with the
    /// board's pictures, so a card's number and its card come from the same texture.
    /// </summary>
    public TextTexture Sharp(string text, int size, bool shadow, long frame)
    {
        var key = CacheKey.ForSharpText(text, size, shadow);
        if (_cache.TryGet(key, frame, out var entry))
        {
            return (TextTexture)entry;
        }

        var raster = Rasterised(text, size, shadow);
        var cover = PixelCover.Of(raster.Pixels, raster.Width, raster.Height);
        var made = _cache.Place(raster.Pixels, raster.Width, raster.Height, frame) is { } place
            ? new TextTexture(place, raster, size, raster.Width * raster.Height) { Cover = cover }
            : new TextTexture(Upload(raster.Pixels, raster.Width, raster.Height, TextureFilter.Point), raster, size) { Cover = cover };
        _cache.Add(key, made, frame);
        return made;
    }

    /// <summary>
    /// A card's number from the sheet of all of them at that size and shadow, made with the first of
    /// them asked for; null for any other text.
    /// </summary>
    public TextTexture? FromSheet(string text, int size, bool shadow, long frame)
    {
        if (!SheetTexts.Contains(text))
        {
            return null;
        }

        var key = CacheKey.ForText(SheetKey, size, shadow);
        if (!_cache.TryGet(key, frame, out var entry))
        {
            entry = MakeSheet(size, shadow);
            _cache.Add(key, entry, frame);
        }

        return ((TextSheet)entry).Find(text);
    }

    /// <summary>
    /// The numbers side by side, in rows no wider than <see cref="SheetWidth"/>, each with a border
    /// of its own edge texels: smooth sampling near a number's edge then reads what its own texture,
    /// clamped at the edge, would give.
    /// </summary>
    private TextSheet MakeSheet(int size, bool shadow)
    {
        var rasters = SheetOrder.Select(text => Rasterised(text, size, shadow)).ToArray();
        var (places, width, height) = SheetLayout([.. rasters.Select(r => (r.Width, r.Height))], SheetWidth);
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < rasters.Length; i++)
        {
            Extruded(rasters[i], pixels, width, places[i]);
        }

        var texture = Upload(pixels, width, height, TextureFilter.Bilinear);
        var cells = new Dictionary<string, TextTexture>(StringComparer.Ordinal);
        for (int i = 0; i < rasters.Length; i++)
        {
            var (cellX, cellY) = places[i];
            var raster = rasters[i];
            cells[SheetOrder[i]] = new TextTexture(texture, raster, size)
            {
                Source = (cellX / (float)width, cellY / (float)height, (cellX + raster.Width) / (float)width, (cellY + raster.Height) / (float)height),
            };
        }

        return new TextSheet(texture, cells);
    }

    /// <summary>Where each cell of those sizes goes on a sheet: left to right in rows no wider than <paramref name="maxWidth"/>, a texel of border around each.</summary>
    internal static ((int X, int Y)[] Places, int Width, int Height) SheetLayout(IReadOnlyList<(int Width, int Height)> cells, int maxWidth)
    {
        var places = new (int X, int Y)[cells.Count];
        int x = 0, y = 0, row = 0, width = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            if (x > 0 && x + cells[i].Width + 2 > maxWidth)
            {
                x = 0;
                y += row;
                row = 0;
            }

            places[i] = (x + 1, y + 1);
            x += cells[i].Width + 2;
            row = Math.Max(row, cells[i].Height + 2);
            width = Math.Max(width, x);
        }

        return (places, width, y + row);
    }

    /// <summary>Copies a text's pixels into the sheet at its place, and its edge texels <paramref name="border"/> times more around it.</summary>
    internal static void Extruded(Raster raster, byte[] sheet, int sheetWidth, (int X, int Y) place, int border = 1)
    {
        for (int y = -border; y < raster.Height + border; y++)
        {
            int fromY = Math.Clamp(y, 0, raster.Height - 1);
            for (int x = -border; x < raster.Width + border; x++)
            {
                int from = ((fromY * raster.Width) + Math.Clamp(x, 0, raster.Width - 1)) * 4;
                int to = (((place.Y + y) * sheetWidth) + place.X + x) * 4;
                Array.Copy(raster.Pixels, from, sheet, to, 4);
            }
        }
    }

    private unsafe Raster Rasterised(string text, int size, bool shadow)
    {
        float spacing = FontData() == null ? size / 10f : size * 0.02f;
        string shown = text.Length == 0 ? " " : text;
        var glyphs = RenderGlyphs(shown, size, spacing);
        int glyphWidth = Math.Max(1, glyphs.Width);
        int glyphHeight = Math.Max(1, glyphs.Height);
        var source = new ReadOnlySpan<byte>(glyphs.Data, glyphs.Width * glyphs.Height * 4);

        int pad = shadow ? Math.Max(2, (int)MathF.Ceiling(size * 0.12f)) : 1;
        int width = glyphWidth + (2 * pad);
        int height = glyphHeight + (2 * pad);
        var alpha = new float[width * height];
        for (int y = 0; y < glyphs.Height; y++)
        {
            for (int x = 0; x < glyphs.Width; x++)
            {
                alpha[((y + pad) * width) + x + pad] = source[(((y * glyphs.Width) + x) * 4) + 3] / 255f;
            }
        }

        Raylib.UnloadImage(glyphs);
        return new Raster(shadow ? Shadowed(alpha, width, height, size) : Plain(alpha), width, height, pad, glyphWidth);
    }

    private static unsafe Texture2D Upload(byte[] pixels, int width, int height, TextureFilter filter)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            texture = Raylib.LoadTextureFromImage(RgbaImage.Over(data, width, height));
        }

        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static byte[] Plain(float[] alpha)
    {
        var pixels = new byte[alpha.Length * 4];
        for (int i = 0; i < alpha.Length; i++)
        {
            // White everywhere, so bilinear filtering never pulls a dark fringe out of the transparent area.
            pixels[i * 4] = 255;
            pixels[(i * 4) + 1] = 255;
            pixels[(i * 4) + 2] = 255;
            pixels[(i * 4) + 3] = (byte)((alpha[i] * 255f) + 0.5f);
        }

        return pixels;
    }

    private static byte[] Shadowed(float[] alpha, int width, int height, int size)
    {
        int radius = Math.Max(1, (int)MathF.Round(size * 0.05f));
        int offset = Math.Max(1, (int)MathF.Round(size * 0.05f));
        var blurred = BoxBlur(BoxBlur(alpha, width, height, radius), width, height, radius);
        var pixels = new byte[alpha.Length * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width) + x;
                float a = alpha[i];
                float s = y >= offset ? blurred[i - (offset * width)] * 0.6f : 0f;
                float outAlpha = a + (s * (1f - a));
                float white = outAlpha > 0f ? a / outAlpha : 1f;
                byte c = (byte)((white * 255f) + 0.5f);
                pixels[i * 4] = c;
                pixels[(i * 4) + 1] = c;
                pixels[(i * 4) + 2] = c;
                pixels[(i * 4) + 3] = (byte)((outAlpha * 255f) + 0.5f);
            }
        }

        return pixels;
    }

    private static float[] BoxBlur(float[] source, int width, int height, int radius)
    {
        var horizontal = new float[source.Length];
        float norm = 1f / ((2 * radius) + 1);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float sum = 0f;
                for (int k = -radius; k <= radius; k++)
                {
                    int xx = x + k;
                    if (xx >= 0 && xx < width)
                    {
                        sum += source[(y * width) + xx];
                    }
                }

                horizontal[(y * width) + x] = sum * norm;
            }
        }

        var result = new float[source.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float sum = 0f;
                for (int k = -radius; k <= radius; k++)
                {
                    int yy = y + k;
                    if (yy >= 0 && yy < height)
                    {
                        sum += horizontal[(yy * width) + x];
                    }
                }

                result[(y * width) + x] = sum * norm;
            }
        }

        return result;
    }
}

/// <summary>A text's pixels, before they are uploaded: its size, the room around the glyphs, and the glyphs' width.</summary>
internal readonly record struct Raster(byte[] Pixels, int Width, int Height, int Pad, int GlyphWidth);
