using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// The one cache of GPU textures the drawing keeps, for the sprites' pictures and the rasterised texts
/// alike. Each entry remembers the frame it was last drawn in, and one not drawn for a while is
/// released: scenes make throwaway sprites, and the numbers on screen change with every move.
/// </summary>
internal sealed class FrameAgedCache : IDisposable
{
    /// <summary>Frames a picture may go undrawn before it is released: remaking one resamples a sprite.</summary>
    public const int PictureEvictAfterFrames = 1800;

    /// <summary>Frames a text may go undrawn: the score makes a new one with every move, and a text is quickly made again.</summary>
    public const int TextEvictAfterFrames = 900;

    private const int SweepEvery = 300;

    private readonly Dictionary<CacheKey, CachedTexture> _entries = new();
    private readonly List<CacheKey> _expired = new();

    public int Count => _entries.Count;

    /// <summary>The entry, marked as drawn in this frame; false when there is none.</summary>
    public bool TryGet(in CacheKey key, long frame, [MaybeNullWhen(false)] out CachedTexture entry)
    {
        if (!_entries.TryGetValue(key, out entry))
        {
            return false;
        }

        entry.LastUsed = frame;
        return true;
    }

    public void Add(in CacheKey key, CachedTexture entry, long frame)
    {
        entry.LastUsed = frame;
        _entries[key] = entry;
    }

    /// <summary>Releases the entries not drawn for a while; cheap enough to call every frame.</summary>
    public void Sweep(long frame)
    {
        if (frame % SweepEvery != 0)
        {
            return;
        }

        _expired.Clear();
        foreach (var pair in _entries)
        {
            if (frame - pair.Value.LastUsed > (pair.Key.Text != null ? TextEvictAfterFrames : PictureEvictAfterFrames))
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
}

/// <summary>
/// What a cached texture shows: a picture made of sprites (<see cref="Under"/> laid below
/// <see cref="Over"/>, at a size or none for the sprite's own), or a text at a pixel size.
/// </summary>
[StructLayout(LayoutKind.Auto)]
internal readonly record struct CacheKey(int Under, int Over, int Width, int Height, string? Text, bool Shadow)
{
    public static CacheKey Picture(int under, int over, int width, int height) => new(under, over, width, height, null, false);

    public static CacheKey ForText(string text, int size, bool shadow) => new(0, 0, size, 0, text, shadow);
}

/// <summary>A texture in the cache and the frame it was last drawn in.</summary>
internal class CachedTexture(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;

    public long LastUsed { get; set; }
}
