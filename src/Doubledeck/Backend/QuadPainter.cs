using System.Numerics;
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
    private readonly TextRasterizer _text;

    public QuadPainter(Func<string?> fontPath)
    {
        _text = new TextRasterizer(fontPath, _cache);
        Textures = new TextureCache(_cache);
    }

    public TextureCache Textures { get; }

    /// <summary>The frame being drawn; set before each pass.</summary>
    public DrawList View { get; set; } = new();

    /// <summary>The sprites' pictures and the texts the cache holds.</summary>
    public int CachedCount => _cache.Count;

    public bool UsesSystemFont => _text.UsesSystemFont;

    /// <summary>The text at the size it takes on screen, through a transform whose scale counts.</summary>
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

    public void DrawText(TextTexture text, in Matrix4x4 matrix, float left, float top, float unitsPerPixel, RlColor color)
    {
        float x0 = left - (text.PadLeft * unitsPerPixel);
        float y1 = top + (text.PadTop * unitsPerPixel);
        var (u0, v0, u1, v1) = text.Source;
        Quad(text.Texture.Id, matrix, x0, y1 - (text.Height * unitsPerPixel), x0 + (text.Width * unitsPerPixel), y1, u0, v0, u1, v1, color);
    }

    /// <summary>One textured quad given in the local units of a transform; texture v runs down from the top.</summary>
    public void Quad(uint texture, in Matrix4x4 matrix, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor color)
    {
        var view = View;
        var topLeft = view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0f), matrix));
        var bottomLeft = view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0f), matrix));
        var bottomRight = view.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0f), matrix));
        var topRight = view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0f), matrix));
        Rlgl.SetTexture(texture);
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

    /// <summary>A texture drawn upright with its top-left corner at a screen point.</summary>
    public static void ScreenQuad(uint texture, Vector2 corner, Vector2 size, RlColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(corner.X, corner.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(corner.X, corner.Y + size.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(corner.X + size.X, corner.Y + size.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(corner.X + size.X, corner.Y);
        Rlgl.End();
    }

    public static RlColor ToRl(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)Math.Clamp((channel * 255f) + 0.5f, 0f, 255f);

    /// <summary>Releases the textures not drawn for a while.</summary>
    public void Sweep() => _cache.Sweep(View.Frame);

    public void Dispose() => _cache.Dispose();
}
