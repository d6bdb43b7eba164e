using System.Buffers;
using Sprite = Doubledeck.Engine.Sprite;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// GPU textures of the engine's sprites, uploaded once per sprite id, and of the pictures made from
/// them: one sprite laid over another, and copies at the window's density, smaller or larger than
/// the art was made, which lie on the atlas. They live in the cache shared with the texts, which
/// releases those not drawn for a while.
/// </summary>
internal sealed class TextureCache(FrameAgedCache cache)
{
    public CachedTexture Get(Sprite sprite, long frame) => Get(CacheKey.Picture(0, sprite.Id, 0, 0), sprite, null, frame);

    /// <summary>
    /// The sprite, or <paramref name="over"/> blended onto <paramref name="under"/> as one picture: drawn
    /// with one tint, it shows what the two drawn in turn with that tint show, for the price of one quad.
    /// With a size, the picture is resampled to it (each pixel the mean of the texels it covers), meant
    /// to be drawn pixel for pixel and placed on the atlas; none keeps the sprite's own size, sampled smoothly.
    /// </summary>
    public CachedTexture Get(Sprite? under, Sprite over, (int Width, int Height)? size, long frame)
        => Get(CacheKey.Picture(under?.Id ?? 0, over.Id, size?.Width ?? 0, size?.Height ?? 0), over, under, frame);

    /// <summary>
    /// The sprite at its own size for the UI, on the smooth atlas with the texts so panels and labels
    /// share one texture; a sprite that tiles or is not sampled smoothly keeps a texture of its own.
    /// </summary>
    public CachedTexture OnPage(Sprite sprite, long frame)
    {
        if (!sprite.Smooth || !sprite.ClampEdges)
        {
            return Get(sprite, frame);
        }

        var key = CacheKey.OnPage(sprite.Id);
        if (cache.TryGet(key, frame, out var entry))
        {
            return entry;
        }

        if (cache.PlaceSmooth(new Raster(sprite.Pixels, sprite.Width, sprite.Height, 0, sprite.Width), frame) is not { } placed)
        {
            return Get(sprite, frame);
        }

        entry = new CachedTexture(placed.Place, placed.Area) { Source = placed.Source };
        cache.Add(key, entry, frame);
        return entry;
    }

    private CachedTexture Get(in CacheKey key, Sprite sprite, Sprite? under, long frame)
    {
        if (cache.TryGet(key, frame, out var entry))
        {
            return entry;
        }

        if (key.Width > 0)
        {
            return Copy(key, sprite, under, frame);
        }

        return Upload(key, sprite, under != null ? Laid(under.Pixels, sprite.Pixels) : sprite.Pixels, sprite.Width, sprite.Height, frame);
    }

    /// <summary>
    /// A copy at the window's size, on the atlas when it fits there. It is made in rented buffers: at a
    /// large window each is a megabyte that lives only until it is uploaded, and would linger unused
    /// among the large objects until the runtime's rarest collection.
    /// </summary>
    private CachedTexture Copy(in CacheKey key, Sprite sprite, Sprite? under, long frame)
    {
        int width = key.Width, height = key.Height, length = width * height * 4;
        byte[] data = ArrayPool<byte>.Shared.Rent(length);
        byte[]? below = under == null ? null : ArrayPool<byte>.Shared.Rent(length);
        try
        {
            // Each resampled before they are laid together, as the two would be drawn one after the other.
            Resample(sprite.Pixels, sprite.Width, sprite.Height, width, height, data);
            if (under != null && below != null)
            {
                Resample(under.Pixels, sprite.Width, sprite.Height, width, height, below);
                Lay(below, data, length);
            }

            var cover = PixelCover.Of(data.AsSpan(0, length), width, height);
            if (cache.Place(data, width, height, frame) is not { } place)
            {
                return Upload(key, sprite, data, width, height, frame, cover);
            }

            var entry = new CachedTexture(place, width * height) { Cover = cover };
            cache.Add(key, entry, frame);
            return entry;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(data);
            if (below != null)
            {
                ArrayPool<byte>.Shared.Return(below);
            }
        }
    }

    /// <summary>A texture of its own for the picture, whose first <paramref name="width"/> × <paramref name="height"/> pixels <paramref name="data"/> holds.</summary>
    private unsafe CachedTexture Upload(in CacheKey key, Sprite sprite, byte[] data, int width, int height, long frame, PixelCover? cover = null)
    {
        Texture2D texture;
        fixed (byte* pixels = data)
        {
            texture = Raylib.LoadTextureFromImage(RgbaImage.Over(pixels, width, height));
        }

        // A copy drawn pixel for pixel shows the same with nearest sampling, which costs a software renderer less.
        Raylib.SetTextureFilter(texture, sprite.Smooth && key.Width == 0 ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, sprite.ClampEdges ? TextureWrap.Clamp : TextureWrap.Repeat);
        var entry = new CachedTexture(texture) { Cover = cover };
        cache.Add(key, entry, frame);
        return entry;
    }

    /// <summary>Straight-alpha "over" of two pictures of one size.</summary>
    internal static byte[] Laid(byte[] under, byte[] over)
    {
        var result = (byte[])over.Clone();
        Lay(under, result, result.Length);
        return result;
    }

    /// <summary>Lays the first <paramref name="length"/> bytes of <paramref name="over"/> onto <paramref name="under"/>, in place.</summary>
    private static void Lay(byte[] under, byte[] over, int length)
    {
        for (int i = 0; i < length; i += 4)
        {
            float top = over[i + 3] / 255f;
            float below = under[i + 3] / 255f * (1f - top);
            float alpha = top + below;
            for (int c = 0; c < 3; c++)
            {
                // Where both are clear, keep the upper picture's fringe colour for smooth edges.
                over[i + c] = alpha > 0f ? ToByte(((over[i + c] * top) + (under[i + c] * below)) / alpha) : over[i + c];
            }

            over[i + 3] = ToByte(alpha * 255f);
        }
    }

    /// <summary>
    /// The picture at another size, alpha-weighted: each pixel of a smaller copy the mean of the texels
    /// under it, a larger copy magnified bilinearly, as smooth sampling would show the art itself.
    /// </summary>
    internal static byte[] Resampled(byte[] pixels, int width, int height, int toWidth, int toHeight)
    {
        var result = new byte[toWidth * toHeight * 4];
        Resample(pixels, width, height, toWidth, toHeight, result);
        return result;
    }

    /// <summary>Writes the resampled picture into the first pixels of <paramref name="result"/>.</summary>
    private static void Resample(byte[] pixels, int width, int height, int toWidth, int toHeight, byte[] result)
    {
        if (toWidth > width || toHeight > height)
        {
            Enlarged(pixels, width, height, toWidth, toHeight, result);
        }
        else
        {
            Reduced(pixels, width, height, toWidth, toHeight, result);
        }
    }

    /// <summary>Area resampling to a smaller size: each pixel the alpha-weighted mean of the texels under it.</summary>
    private static void Reduced(byte[] pixels, int width, int height, int toWidth, int toHeight, byte[] result)
    {
        float stepX = width / (float)toWidth, stepY = height / (float)toHeight;
        Span<float> sum = stackalloc float[4];
        for (int y = 0; y < toHeight; y++)
        {
            float top = y * stepY, bottom = top + stepY;
            for (int x = 0; x < toWidth; x++)
            {
                float left = x * stepX, right = left + stepX;
                sum.Clear();
                for (int sy = (int)top; sy < Math.Min(height, (int)MathF.Ceiling(bottom)); sy++)
                {
                    float wy = MathF.Min(bottom, sy + 1) - MathF.Max(top, sy);
                    for (int sx = (int)left; sx < Math.Min(width, (int)MathF.Ceiling(right)); sx++)
                    {
                        Add(sum, pixels, ((sy * width) + sx) * 4, wy * (MathF.Min(right, sx + 1) - MathF.Max(left, sx)));
                    }
                }

                Store(result, ((y * toWidth) + x) * 4, sum, stepX * stepY, pixels, (((int)top * width) + (int)left) * 4);
            }
        }
    }

    /// <summary>A copy larger than the art on at least one side, made once from taps along each side (<see cref="Taps"/>).</summary>
    private static void Enlarged(byte[] pixels, int width, int height, int toWidth, int toHeight, byte[] result)
    {
        var (xFirst, xWeights, xTaps) = Taps(width, toWidth);
        var (yFirst, yWeights, yTaps) = Taps(height, toHeight);
        Span<float> sum = stackalloc float[4];
        for (int y = 0; y < toHeight; y++)
        {
            for (int x = 0; x < toWidth; x++)
            {
                sum.Clear();
                for (int ty = 0; ty < yTaps; ty++)
                {
                    float wy = yWeights[(y * yTaps) + ty];
                    if (wy <= 0f)
                    {
                        continue;
                    }

                    int row = (yFirst[y] + ty) * width;
                    for (int tx = 0; tx < xTaps; tx++)
                    {
                        float weight = wy * xWeights[(x * xTaps) + tx];
                        if (weight <= 0f)
                        {
                            continue;
                        }

                        Add(sum, pixels, (row + xFirst[x] + tx) * 4, weight);
                    }
                }

                Store(result, ((y * toWidth) + x) * 4, sum, 1f, pixels, ((yFirst[y] * width) + xFirst[x]) * 4);
            }
        }
    }

    /// <summary>
    /// Along one side, for each pixel of the copy: the first texel it reads and the weights of the
    /// <c>Taps</c> texels from there, summing to 1: the texels under it where the side shrinks, the two
    /// nearest its centre where it grows (none past the edge).
    /// </summary>
    private static (int[] First, float[] Weights, int Taps) Taps(int from, int to)
    {
        float step = from / (float)to;
        int taps = step > 1f ? (int)MathF.Ceiling(step) + 1 : 2;
        var first = new int[to];
        var weights = new float[to * taps];
        for (int i = 0; i < to; i++)
        {
            if (step > 1f)
            {
                float left = i * step, right = left + step;
                first[i] = (int)left;
                for (int k = 0; k < taps && first[i] + k < Math.Min(from, (int)MathF.Ceiling(right)); k++)
                {
                    int texel = first[i] + k;
                    weights[(i * taps) + k] = (MathF.Min(right, texel + 1) - MathF.Max(left, texel)) / step;
                }

                continue;
            }

            float centre = Math.Clamp(((i + 0.5f) * step) - 0.5f, 0f, from - 1);
            int below = Math.Min((int)centre, from - 1);
            float share = centre - below;
            first[i] = below;
            weights[i * taps] = 1f - share;
            weights[(i * taps) + 1] = below + 1 < from ? share : 0f;
        }

        return (first, weights, taps);
    }

    /// <summary>Adds a texel to an alpha-weighted sum: its colour counts as much as it covers.</summary>
    private static void Add(Span<float> sum, byte[] pixels, int i, float weight)
    {
        float alpha = pixels[i + 3] * weight;
        sum[0] += pixels[i] * alpha;
        sum[1] += pixels[i + 1] * alpha;
        sum[2] += pixels[i + 2] * alpha;
        sum[3] += alpha;
    }

    /// <summary>Writes a summed pixel whose weights add up to <paramref name="weights"/>.</summary>
    private static void Store(byte[] result, int o, Span<float> sum, float weights, byte[] pixels, int corner)
    {
        for (int k = 0; k < 3; k++)
        {
            // A clear pixel keeps the fringe colour the art gave its clear texels.
            result[o + k] = sum[3] > 0f ? ToByte(sum[k] / sum[3]) : pixels[corner + k];
        }

        result[o + 3] = ToByte(sum[3] / weights);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v + 0.5f, 0f, 255f);
}
