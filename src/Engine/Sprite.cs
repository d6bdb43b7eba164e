using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A picture: RGBA pixels (row 0 at the top), a pivot as fractions of its size (0, 0 = bottom left)
/// and a pixel density that gives its size in world units.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;
    // Boxed, so a sprite shared between threads is never seen half written.
    private object? _opaque;

    public Sprite(string name, int width, int height, byte[] pixels, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        }

        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer must hold width × height RGBA pixels.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }

    /// <summary>Unique per sprite; backends key their textures on it.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Draw with smooth (bilinear) sampling; false for crisp single-pixel art.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Sample outside the picture at its edge instead of wrapping.</summary>
    public bool ClampEdges { get; init; } = true;

    /// <summary>The size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Half the size: the bounds' extents.</summary>
    public Vector2 Extents => Size / 2f;

    /// <summary>
    /// The pixels that are not fully clear, as columns and rows from the top left, the right and bottom
    /// ones excluded; empty (all zero) for a clear picture. Made on first use: the picture never changes.
    /// </summary>
    public (int Left, int Top, int Right, int Bottom) OpaqueBounds => ((int, int, int, int))(_opaque ??= FindOpaqueBounds());

    private (int Left, int Top, int Right, int Bottom) FindOpaqueBounds()
    {
        int left = Width, top = Height, right = 0, bottom = 0;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                if (Pixels[row + (x * 4) + 3] != 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x + 1);
                    top = Math.Min(top, y);
                    bottom = y + 1;
                }
            }
        }

        return right > left ? (left, top, right, bottom) : (0, 0, 0, 0);
    }
}
