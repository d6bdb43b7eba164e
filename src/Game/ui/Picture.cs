using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// A small 8-bit RGBA picture without mipmaps, stored top row first like a sprite's pixels.
/// Sampling outside it is clamped to its edge.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The pixel at column x and row y, counting rows from the bottom.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>A sprite of the whole picture.</summary>
    public Sprite ToSprite(string name, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new(name, Width, Height, (byte[])Pixels.Clone(), pivot, pixelsPerUnit) { ClampEdges = true };

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return ((((Height - 1 - y) * Width) + x) * 4);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((v * 255f) + 0.5f, 0f, 255f);
}
