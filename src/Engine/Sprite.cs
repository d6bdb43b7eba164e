using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A picture: RGBA pixels (row 0 at the top), a pivot as fractions of its size (0, 0 = bottom left)
/// and a pixel density that gives its size in world units.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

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
}
