using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>
/// A picture painted from signed-distance shapes, layer over layer, with anti-aliased edges.
/// Pixel centres sit at half-pixel positions; y runs down from the top row.
/// </summary>
internal sealed class ArtCanvas
{
    private const int MostSpares = 2;

    // Canvases finished while all the art is made, for the next pictures: otherwise that leaves some twenty
    // megabytes of them to the collector, and the process keeps what its heap once grew to.
    private static readonly List<float[]> Spares = [];
    private static int _reusing;

    private float[] _premultiplied;
    private Color? _fringe;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _premultiplied = Take(width * height * 4);
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Paints a shape in one colour; <paramref name="softness"/> widens the edge (in pixels) for glows and shadows.</summary>
    public void Fill(Func<Vector2, float> shape, Color color, float softness = 1f) => Fill(shape, (_, _) => color, softness);

    /// <summary>Paints a shape whose colour depends on the pixel (a gradient).</summary>
    public void Fill(Func<Vector2, float> shape, Func<float, float, Color> shade, float softness = 1f)
    {
        _fringe ??= shade(Width / 2f, Height / 2f);
        float half = MathF.Max(0.5f, softness / 2f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                if (d >= half)
                {
                    continue;
                }

                float coverage = Coverage(d, half);
                var c = shade(p.X, p.Y);
                float a = c.A * coverage;
                int i = ((y * Width) + x) * 4;
                float keep = 1f - a;
                _premultiplied[i] = (c.R * a) + (_premultiplied[i] * keep);
                _premultiplied[i + 1] = (c.G * a) + (_premultiplied[i + 1] * keep);
                _premultiplied[i + 2] = (c.B * a) + (_premultiplied[i + 2] * keep);
                _premultiplied[i + 3] = a + (_premultiplied[i + 3] * keep);
            }
        }
    }

    /// <summary>The colour given to fully transparent pixels, so smooth sampling at edges does not darken them.</summary>
    public void SetFringe(Color color) => _fringe = color;

    /// <summary>The finished picture; the canvas takes no more paint after.</summary>
    public byte[] ToPixels()
    {
        if (_premultiplied.Length == 0)
        {
            throw new InvalidOperationException("The canvas was finished already.");
        }

        var fringe = _fringe ?? Color.White;
        var pixels = new byte[Width * Height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = _premultiplied[i + 3];
            if (a < 0.5f / 255f)
            {
                pixels[i] = ToByte(fringe.R);
                pixels[i + 1] = ToByte(fringe.G);
                pixels[i + 2] = ToByte(fringe.B);
                continue;
            }

            pixels[i] = ToByte(_premultiplied[i] / a);
            pixels[i + 1] = ToByte(_premultiplied[i + 1] / a);
            pixels[i + 2] = ToByte(_premultiplied[i + 2] / a);
            pixels[i + 3] = ToByte(a);
        }

        GiveBack(_premultiplied);
        _premultiplied = [];
        return pixels;
    }

    /// <summary>Runs <paramref name="making"/> with finished canvases reused for the next pictures, and lets them go after.</summary>
    public static void Reusing(Action making)
    {
        Interlocked.Increment(ref _reusing);
        try
        {
            making();
        }
        finally
        {
            lock (Spares)
            {
                if (Interlocked.Decrement(ref _reusing) == 0)
                {
                    Spares.Clear();
                }
            }
        }
    }

    /// <summary>A cleared canvas of at least that many values, a spare one when one is large enough.</summary>
    private static float[] Take(int length)
    {
        float[]? found = null;
        lock (Spares)
        {
            int i = Spares.FindIndex(spare => spare.Length >= length);
            if (i >= 0)
            {
                found = Spares[i];
                Spares.RemoveAt(i);
            }
        }

        if (found == null)
        {
            return new float[length];
        }

        Array.Clear(found, 0, length);
        return found;
    }

    private static void GiveBack(float[] canvas)
    {
        lock (Spares)
        {
            if (Volatile.Read(ref _reusing) == 0)
            {
                return;
            }

            Spares.Add(canvas);
            if (Spares.Count > MostSpares)
            {
                // The smallest goes: it would fit the fewest pictures.
                Spares.Remove(Spares.MinBy(spare => spare.Length)!);
            }
        }
    }

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2? pivot = null) => new(name, Width, Height, ToPixels(), pivot, pixelsPerUnit);

    private static float Coverage(float d, float half)
    {
        // Smoothstep across the edge: a one-pixel band gives clean anti-aliasing, wider bands give soft glows.
        float t = Math.Clamp((half - d) / (2f * half), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((v * 255f) + 0.5f, 0f, 255f);
}
