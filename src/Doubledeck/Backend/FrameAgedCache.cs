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

    /// <summary>Texels around a picture on the smooth page: bilinear sampling reaches one, the second keeps neighbours apart.</summary>
    private const int SmoothGutter = 2;

    private readonly Dictionary<CacheKey, CachedTexture> _entries = new();
    private readonly List<CacheKey> _expired = new();
    private readonly PictureAtlas _atlas = new();
    private readonly PictureAtlas _smoothAtlas = new(smooth: true);

    public int Count => _entries.Count;

    /// <summary>Called before a full page is released, for quads held back from drawing to go out while it lives.</summary>
    public Action? Retiring { get; set; }

    /// <summary>The atlas page's side in texels, or 0 before the first picture is placed on it.</summary>
    public int AtlasSide => _atlas.Page?.Side ?? 0;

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
            Release(_entries[key]);
            _entries.Remove(key);
        }
    }

    /// <summary>
    /// A place on the atlas for a picture drawn pixel for pixel. A full page is replaced by a fresh one
    /// and what lay on it is forgotten, to be made again on the new page when next drawn, so the board
    /// keeps one texture; null when the picture fits on no page, to be given a texture of its own. With
    /// <paramref name="smooth"/>, on the atlas sampled bilinearly, for a picture drawn scaled.
    /// </summary>
    public AtlasPlace? Place(byte[] pixels, int width, int height, long frame, bool smooth = false)
    {
        var atlas = smooth ? _smoothAtlas : _atlas;
        if (atlas.TryPlace(pixels, width, height, frame, out var place))
        {
            return place;
        }

        if (atlas.StartOver(width, height, frame) is not { } full)
        {
            return null;
        }

        _expired.Clear();
        foreach (var pair in _entries)
        {
            if (pair.Value.Page == full)
            {
                _expired.Add(pair.Key);
            }
        }

        foreach (var key in _expired)
        {
            _entries.Remove(key);
        }

        // This frame may have drawn from the old page already: those quads go out before it does.
        Retiring?.Invoke();
        Rlgl.DrawRenderBatchActive();
        full.Dispose();
        return atlas.TryPlace(pixels, width, height, frame, out place) ? place : null;
    }

    /// <summary>
    /// A place on the smooth atlas for a picture drawn scaled, its edge texels run on into a gutter so
    /// bilinear sampling at its edge reads what a clamped texture of its own would and never a neighbour;
    /// the source is its own texels' edges, so a scale maps as it would on the lone texture. Null when it fits on no page.
    /// </summary>
    public (AtlasPlace Place, (float U0, float V0, float U1, float V1) Source, int Area)? PlaceSmooth(in Raster raster, long frame)
    {
        int width = raster.Width + (2 * SmoothGutter), height = raster.Height + (2 * SmoothGutter);
        var framed = new byte[width * height * 4];
        TextRasterizer.Extruded(raster, framed, width, (SmoothGutter, SmoothGutter), SmoothGutter);
        if (Place(framed, width, height, frame, smooth: true) is not { } place)
        {
            return null;
        }

        int side = place.Page.Side;
        float u0 = MathF.Round(place.Source.U0 * side) + SmoothGutter, v0 = MathF.Round(place.Source.V0 * side) + SmoothGutter;
        return (place, (u0 / side, v0 / side, (u0 + raster.Width) / side, (v0 + raster.Height) / side), width * height);
    }

    private void Release(CachedTexture entry)
    {
        if (entry.Page is { } page)
        {
            (page.Smooth ? _smoothAtlas : _atlas).Release(page, entry.Area);
        }
        else
        {
            Raylib.UnloadTexture(entry.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Page == null)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
        }

        _entries.Clear();
        _atlas.Dispose();
        _smoothAtlas.Dispose();
    }
}

/// <summary>
/// What a cached texture shows: a picture made of sprites (<see cref="Under"/> laid below
/// <see cref="Over"/>, at a size or none for the sprite's own), or a text at a pixel size.
/// </summary>
[StructLayout(LayoutKind.Auto)]
internal readonly record struct CacheKey(int Under, int Over, int Width, int Height, string? Text, bool Shadow, bool Sharp = false, bool OnSmoothPage = false)
{
    public static CacheKey Picture(int under, int over, int width, int height) => new(under, over, width, height, null, false);

    /// <summary>A UI picture on the smooth atlas, apart from the same sprite on a texture of its own for the world.</summary>
    public static CacheKey OnPage(int sprite) => new(0, sprite, 0, 0, null, false, OnSmoothPage: true);

    public static CacheKey ForText(string text, int size, bool shadow) => new(0, 0, size, 0, text, shadow);

    /// <summary>A text drawn pixel for pixel from the atlas, apart from the same text sampled smoothly.</summary>
    public static CacheKey ForSharpText(string text, int size, bool shadow) => new(0, 0, size, 0, text, shadow, Sharp: true);
}

/// <summary>A texture in the cache, or a place on the atlas, and the frame it was last drawn in.</summary>
internal class CachedTexture
{
    public CachedTexture(Texture2D texture) => Texture = texture;

    public CachedTexture(in AtlasPlace place, int area)
    {
        Texture = place.Page.Texture;
        Source = place.Source;
        Page = place.Page;
        Area = area;
    }

    public Texture2D Texture { get; }

    /// <summary>The picture's part of the texture, as texture coordinates; v runs down from the top.</summary>
    public (float U0, float V0, float U1, float V1) Source { get; init; } = (0f, 0f, 1f, 1f);

    /// <summary>The atlas page the picture lies on, or none for a texture of its own.</summary>
    public AtlasPage? Page { get; }

    /// <summary>The texels it takes on its page.</summary>
    public int Area { get; }

    /// <summary>For a picture drawn pixel for pixel: where it shows and where it hides what lies under it.</summary>
    public PixelCover? Cover { get; init; }

    public long LastUsed { get; set; }
}
