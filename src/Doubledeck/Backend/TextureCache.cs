using Sprite = Doubledeck.Engine.Sprite;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// GPU textures of the engine's sprites, uploaded once per sprite id, and of the pictures made from
/// them: one sprite laid over another, and a copy at half density for art drawn at half its size.
/// Textures not drawn for a while are released, since scenes make throwaway sprites.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 1800;

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _expired = new();

    public int Count => _entries.Count;

    public Texture2D Get(Sprite sprite, long frame) => Get(new Key(0, sprite.Id, Density.Full), sprite, null, frame);

    /// <summary>
    /// The sprite, or <paramref name="over"/> blended onto <paramref name="under"/> as one picture: drawn
    /// with one tint, it shows what the two drawn in turn with that tint show, for the price of one quad.
    /// At half density each pixel is the mean of four, which is what smooth sampling at half size shows.
    /// </summary>
    public Texture2D Get(Sprite? under, Sprite over, Density density, long frame) => Get(new Key(under?.Id ?? 0, over.Id, density), over, under, frame);

    /// <summary>Whether a half-density copy can stand for the sprite.</summary>
    public static bool CanHalve(Sprite sprite) => sprite.Width % 2 == 0 && sprite.Height % 2 == 0 && sprite.Smooth;

    private unsafe Texture2D Get(Key key, Sprite sprite, Sprite? under, long frame)
    {
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            return entry.Texture;
        }

        byte[] data = under != null ? Laid(under.Pixels, sprite.Pixels) : sprite.Pixels;
        int width = sprite.Width, height = sprite.Height;
        if (key.Density != Density.Full)
        {
            data = Halved(data, width, height);
            width /= 2;
            height /= 2;
        }

        Texture2D texture;
        fixed (byte* pixels = data)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        // A copy drawn pixel for pixel shows the same with nearest sampling, which costs a software renderer less.
        Raylib.SetTextureFilter(texture, sprite.Smooth && key.Density != Density.HalfExact ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, sprite.ClampEdges ? TextureWrap.Clamp : TextureWrap.Repeat);
        _entries[key] = new Entry(texture) { LastUsed = frame };
        return texture;
    }

    /// <summary>Straight-alpha "over" of two pictures of one size.</summary>
    private static byte[] Laid(byte[] under, byte[] over)
    {
        var result = new byte[over.Length];
        for (int i = 0; i < result.Length; i += 4)
        {
            float top = over[i + 3] / 255f;
            float below = under[i + 3] / 255f * (1f - top);
            float alpha = top + below;
            for (int c = 0; c < 3; c++)
            {
                // Where both are clear, keep the upper picture's fringe colour for smooth edges.
                result[i + c] = alpha > 0f ? ToByte(((over[i + c] * top) + (under[i + c] * below)) / alpha) : over[i + c];
            }

            result[i + 3] = ToByte(alpha * 255f);
        }

        return result;
    }

    /// <summary>Each 2 × 2 block averaged with its alpha as weight, as bilinear sampling between their centres does.</summary>
    private static byte[] Halved(byte[] pixels, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int a = (((2 * y) * width) + (2 * x)) * 4, b = a + 4, c = a + (width * 4), d = c + 4;
                float alpha = pixels[a + 3] + pixels[b + 3] + pixels[c + 3] + pixels[d + 3];
                int o = ((y * w) + x) * 4;
                for (int k = 0; k < 3; k++)
                {
                    result[o + k] = alpha > 0f
                        ? ToByte(((pixels[a + k] * pixels[a + 3]) + (pixels[b + k] * pixels[b + 3]) + (pixels[c + k] * pixels[c + 3]) + (pixels[d + k] * pixels[d + 3])) / alpha)
                        : pixels[a + k];
                }

                result[o + 3] = ToByte(alpha / 4f);
            }
        }

        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v + 0.5f, 0f, 255f);

    /// <summary>Releases textures unused for a while; cheap enough to call every frame.</summary>
    public void Sweep(long frame)
    {
        if (frame % 600 != 0)
        {
            return;
        }

        _expired.Clear();
        foreach (var pair in _entries)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                _expired.Add(pair.Key);
            }
        }

        foreach (var key in _expired)
        {
            Raylib.UnloadTexture(_entries[key].Texture);
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    /// <summary>A picture by the sprites it is made of (no under sprite: the sprite alone) and its density.</summary>
    private readonly record struct Key(int Under, int Over, Density Density);

    /// <summary>The sprite's own density, half of it sampled smoothly, or half of it drawn pixel for pixel.</summary>
    public enum Density
    {
        Full,
        Half,
        HalfExact,
    }

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public long LastUsed { get; set; }
    }
}
