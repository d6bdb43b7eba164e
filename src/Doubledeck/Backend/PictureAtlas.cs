using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// The one texture the board's pictures and numbers are drawn from, each pixel for pixel from a place
/// of its own, so a board of cards draws without changing texture. Places are packed on shelves and
/// only the whole page is ever reclaimed: once nothing on it is drawn any more, or when a place no
/// longer fits and the page is replaced by a fresh one (larger when what still lives on it needs the room).
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    public const int FirstSide = 1024;
    public const int MaxSide = 4096;

    // Clear texels between places, so no picture ever touches another.
    private const int Gap = 1;

    private int _x;
    private int _y;
    private int _shelf;

    /// <summary>The page places are taken on; none until the first picture comes.</summary>
    public AtlasPage? Page { get; private set; }

    /// <summary>
    /// Copies the picture onto the page and gives its place there; false when it does not fit on what
    /// is left of the page (<see cref="StartOver"/> makes room) or on any page at all.
    /// </summary>
    public unsafe bool TryPlace(byte[] pixels, int width, int height, out AtlasPlace place)
    {
        place = default;
        Page ??= new AtlasPage(FirstSide);
        int side = Page.Side;
        if (width + Gap > side || height + Gap > side)
        {
            return false;
        }

        if (_x + width + Gap > side)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }

        if (_y + height + Gap > side)
        {
            return false;
        }

        int x = _x + Gap, y = _y + Gap;
        fixed (byte* data = pixels)
        {
            Raylib.UpdateTextureRec(Page.Texture, new Rectangle(x, y, width, height), data);
        }

        _x += width + Gap;
        _shelf = Math.Max(_shelf, height + Gap);
        Page.Taken(width * height);
        place = new AtlasPlace(Page, (x / (float)side, y / (float)side, (x + width) / (float)side, (y + height) / (float)side));
        return true;
    }

    /// <summary>Whether a picture of that size could have a place on an empty page of the largest size.</summary>
    public static bool Fits(int width, int height) => width + Gap <= MaxSide && height + Gap <= MaxSide;

    /// <summary>
    /// Puts a fresh page in place of the full one and hands the old one back, for the caller to forget
    /// what lies on it and release it: twice as large when what still lives on it fills half of it.
    /// </summary>
    public AtlasPage? StartOver()
    {
        var old = Page;
        int side = old == null ? FirstSide : old.LiveArea * 2 > old.Side * old.Side ? Math.Min(MaxSide, old.Side * 2) : old.Side;
        Page = new AtlasPage(side);
        _x = _y = _shelf = 0;
        return old;
    }

    /// <summary>A place given back: a page with nothing left on it is taken from its start again.</summary>
    public void Release(AtlasPage page, int area)
    {
        page.Given(area);
        if (page == Page && page.LiveCount == 0)
        {
            _x = _y = _shelf = 0;
        }
    }

    public void Dispose()
    {
        Page?.Dispose();
        Page = null;
    }
}

/// <summary>One texture of the atlas, point-sampled, and how much of it is still drawn from.</summary>
internal sealed class AtlasPage : IDisposable
{
    public AtlasPage(int side)
    {
        Side = side;
        // Cleared, so the gaps between places are clear; the picture is freed as soon as it is uploaded.
        var clear = Raylib.GenImageColor(side, side, Color.Blank);
        Texture = Raylib.LoadTextureFromImage(clear);
        Raylib.UnloadImage(clear);

        // Everything on the page is drawn pixel for pixel, where nearest sampling shows what smooth would, for less.
        Raylib.SetTextureFilter(Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    public int Side { get; }

    /// <summary>The places still held, and the texels they cover.</summary>
    public int LiveCount { get; private set; }

    public int LiveArea { get; private set; }

    public void Taken(int area)
    {
        LiveCount++;
        LiveArea += area;
    }

    public void Given(int area)
    {
        LiveCount--;
        LiveArea -= area;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}

/// <summary>A picture's place on an atlas page, as texture coordinates; v runs down from the top.</summary>
internal readonly record struct AtlasPlace(AtlasPage Page, (float U0, float V0, float U1, float V1) Source);
