using Sprite = Doubledeck.Engine.Sprite;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// GPU textures of the engine's sprites, uploaded once per sprite id. Textures of sprites that
/// have not been drawn for a while are released, since scenes make throwaway sprites.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 1800;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _expired = new();

    public int Count => _entries.Count;

    public unsafe Texture2D Get(Sprite sprite, long frame)
    {
        if (_entries.TryGetValue(sprite.Id, out var entry))
        {
            entry.LastUsed = frame;
            return entry.Texture;
        }

        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, sprite.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, sprite.ClampEdges ? TextureWrap.Clamp : TextureWrap.Repeat);
        _entries[sprite.Id] = new Entry(texture) { LastUsed = frame };
        return texture;
    }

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

        foreach (int id in _expired)
        {
            Raylib.UnloadTexture(_entries[id].Texture);
            _entries.Remove(id);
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

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;

        public long LastUsed { get; set; }
    }
}
