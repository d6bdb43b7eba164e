using System.Numerics;
using System.Runtime.InteropServices;
using DrawMode = Raylib_cs.DrawMode;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Doubledeck.Backend;

/// <summary>
/// What the world and the UI passes draw with: textured quads in a transform's local units or on
/// the screen, the sprite and text textures, and the view of the frame being drawn.
/// </summary>
internal sealed class QuadPainter : IDisposable
{
    private readonly FrameAgedCache _cache = new();
    // A picture hides others only where a good part of it is opaque; a number's few solid texels would only lengthen the list.
    private const int MinHidingArea = 64;

    private readonly TextRasterizer _text;
    private readonly List<HeldQuad> _held = new();
    private readonly HiddenParts _hidden = new();
    private uint _bound = uint.MaxValue;
    private bool _holding;

    public QuadPainter(Func<string?> fontPath, Action<string>? warn = null)
    {
        _text = new TextRasterizer(fontPath, _cache, warn);
        Textures = new TextureCache(_cache);
        // Held quads may come from a page about to be released: they are drawn while it lives.
        _cache.Retiring = DrawHeldSoFar;
    }

    public TextureCache Textures { get; }

    /// <summary>The frame being drawn; set before each pass.</summary>
    public DrawList View { get; set; } = new();

    /// <summary>The sprites' pictures and the texts the cache holds.</summary>
    public int CachedCount => _cache.Count;

    public bool UsesSystemFont => _text.UsesSystemFont;

    /// <summary>Textures bound since <see cref="CountBinds"/>: one while everything comes from one texture.</summary>
    public int TextureBinds { get; private set; }

    /// <summary>The atlas page's side in texels, or 0 before the first picture is placed on it.</summary>
    public int AtlasSide => _cache.AtlasSide;

    /// <summary>
    /// The text at the size it takes on screen, through a transform whose scale counts; with
    /// <paramref name="onSheet"/>, a card's number comes from the sheet of all of them at that size.
    /// </summary>
    public TextTexture TextFor(string value, float lineHeight, in Matrix4x4 matrix, bool shadow, out float unitsPerPixel, bool onSheet = false)
    {
        float scaleY = new Vector3(matrix.M21, matrix.M22, matrix.M23).Length();
        int size = TextRasterizer.QuantizeSize(lineHeight * scaleY * View.PixelsPerUnit * View.DpiScale);
        var text = (onSheet ? _text.FromSheet(value, size, shadow, View.Frame) : null) ?? _text.Get(value, size, shadow, View.Frame);
        unitsPerPixel = lineHeight / text.LineHeight;
        return text;
    }

    /// <summary>
    /// A world text at its own size, rasterised at the whole number of pixels nearest its line height on
    /// screen, to be drawn pixel for pixel from the atlas with <see cref="DrawSharpText"/>; null for a size
    /// text is not rasterised at.
    /// </summary>
    public TextTexture? SharpTextFor(string value, float lineHeight, bool shadow, out float unitsPerPixel)
    {
        float density = View.PixelsPerUnit * View.DpiScale;
        unitsPerPixel = 1f / density;
        int size = (int)MathF.Round(lineHeight * density);
        return TextRasterizer.IsSharpSize(size) ? _text.Sharp(value, size, shadow, View.Frame) : null;
    }

    public void DrawText(TextTexture text, in Matrix4x4 matrix, float left, float top, float unitsPerPixel, RlColor color)
    {
        float x0 = left - (text.PadLeft * unitsPerPixel);
        float y1 = top + (text.PadTop * unitsPerPixel);
        var (u0, v0, u1, v1) = text.Source;
        Quad(text.Texture.Id, matrix, x0, y1 - (text.Height * unitsPerPixel), x0 + (text.Width * unitsPerPixel), y1, u0, v0, u1, v1, color);
    }

    /// <summary>A sharp text drawn pixel for pixel from the whole pixel nearest its top-left corner; the transform only moves it.</summary>
    public void DrawSharpText(TextTexture text, in Matrix4x4 matrix, float left, float top, float unitsPerPixel, RlColor color)
    {
        var view = View;
        var corner = view.ToScreen(Vector3.Transform(new Vector3(left - (text.PadLeft * unitsPerPixel), top + (text.PadTop * unitsPerPixel), 0f), matrix)) * view.DpiScale;
        corner = new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y)) / view.DpiScale;
        ScreenQuad(text, corner, new Vector2(text.Width, text.Height) / view.DpiScale, color);
    }

    /// <summary>One textured quad given in the local units of a transform; texture v runs down from the top.</summary>
    public void Quad(uint texture, in Matrix4x4 matrix, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor color)
    {
        var view = View;
        var topLeft = view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0f), matrix));
        var bottomLeft = view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0f), matrix));
        var bottomRight = view.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0f), matrix));
        var topRight = view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0f), matrix));
        if (_holding)
        {
            _held.Add(new HeldQuad(texture, color, topLeft, bottomLeft, bottomRight, topRight, (u0, v0, u1, v1)));
            return;
        }

        Emit(texture, topLeft, bottomLeft, bottomRight, topRight, u0, v0, u1, v1, color);
    }

    /// <summary>A picture drawn pixel for pixel, upright, with its top-left corner at a screen point on a whole pixel.</summary>
    public void ScreenQuad(CachedTexture picture, Vector2 corner, Vector2 size, RlColor color)
    {
        if (_holding)
        {
            float dpi = View.DpiScale;
            int x = (int)MathF.Round(corner.X * dpi), y = (int)MathF.Round(corner.Y * dpi);
            var whole = new PixelRect(x, y, x + (int)MathF.Round(size.X * dpi), y + (int)MathF.Round(size.Y * dpi));
            var cover = picture.Cover;
            var ink = cover is { } c ? c.Ink.Offset(x, y) : whole;
            var solid = cover is { } d && color.A == 255 && d.Solid.Area >= MinHidingArea ? d.Solid.Offset(x, y) : default;
            _held.Add(new HeldQuad(picture.Texture.Id, color, whole, ink, solid, picture.Source, dpi));
            return;
        }

        var (u0, v0, u1, v1) = picture.Source;
        Emit(picture.Texture.Id, corner, corner + new Vector2(0f, size.Y), corner + size, corner + new Vector2(size.X, 0f), u0, v0, u1, v1, color);
    }

    /// <summary>
    /// Holds the quads back from here on until <see cref="DrawHeld"/>, which draws them as they would show
    /// drawn in order, each picture drawn pixel for pixel only where no opaque one drawn after it covers it
    /// (a stack of cards then fills each card's strip that shows, not the whole card under the next), and
    /// quads that share a texture together where nothing drawn between them touches them.
    /// </summary>
    public void Hold() => _holding = true;

    /// <summary>Draws the quads held back and stops holding them.</summary>
    public void DrawHeld()
    {
        DrawHeldSoFar();
        _holding = false;
    }

    private void DrawHeldSoFar()
    {
        var held = CollectionsMarshal.AsSpan(_held);
        _hidden.Cut(held);
        float dpi = View.DpiScale;
        var order = _hidden.Order(held);
        for (int i = 0; i < order.Count; i++)
        {
            ref readonly var quad = ref held[order[i]];
            if (!quad.PixelForPixel)
            {
                var (u0, v0, u1, v1) = quad.Source;
                Emit(quad.Texture, quad.TopLeft, quad.BottomLeft, quad.BottomRight, quad.TopRight, u0, v0, u1, v1, quad.Color);
                continue;
            }

            var whole = quad.Whole;
            var (su0, sv0, su1, sv1) = quad.Source;
            float du = (su1 - su0) / (whole.X1 - whole.X0), dv = (sv1 - sv0) / (whole.Y1 - whole.Y0);
            long drawn = 0;
            for (int p = quad.FirstPart; p < quad.FirstPart + quad.PartCount; p++)
            {
                var part = _hidden.Parts[p];
                drawn += part.Area;
                var topLeft = new Vector2(part.X0, part.Y0) / dpi;
                var bottomRight = new Vector2(part.X1, part.Y1) / dpi;
                Emit(quad.Texture, topLeft, new Vector2(topLeft.X, bottomRight.Y), bottomRight, new Vector2(bottomRight.X, topLeft.Y),
                    su0 + ((part.X0 - whole.X0) * du), sv0 + ((part.Y0 - whole.Y0) * dv), su0 + ((part.X1 - whole.X0) * du), sv0 + ((part.Y1 - whole.Y0) * dv), quad.Color);
            }

            PixelsDrawn += drawn;
            PixelsCut += whole.Area - drawn;
        }

        _held.Clear();
    }

    private void Emit(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, float u0, float v0, float u1, float v1, RlColor color)
    {
        Bind(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    /// <summary>Device pixels the pictures drawn pixel for pixel filled since <see cref="CountBinds"/>, and those cut away as hidden or clear.</summary>
    public long PixelsDrawn { get; private set; }

    public long PixelsCut { get; private set; }

    /// <summary>Starts counting the textures bound, and the pixels filled, from here on.</summary>
    public void CountBinds()
    {
        _bound = uint.MaxValue;
        TextureBinds = 0;
        PixelsDrawn = PixelsCut = 0;
    }

    private void Bind(uint texture)
    {
        // Each change of texture ends the window library's batch of quads there: one draw call more.
        if (texture != _bound)
        {
            _bound = texture;
            TextureBinds++;
        }

        Rlgl.SetTexture(texture);
    }

    public static RlColor ToRl(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((channel * 255f) + 0.5f, 0f, 255f);

    /// <summary>Releases the textures not drawn for a while.</summary>
    public void Sweep() => _cache.Sweep(View.Frame);

    public void Dispose() => _cache.Dispose();
}
