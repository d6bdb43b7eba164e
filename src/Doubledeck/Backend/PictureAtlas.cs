using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// The one texture the board's pictures and numbers are drawn from, each pixel for pixel from a place
/// of its own, so a board of cards draws without changing texture. Places are packed on shelves and
/// only the whole page is ever reclaimed: once nothing on it is drawn any more, or when a place no
/// longer fits and the page is replaced by a fresh one (larger when what still lives on it needs the
/// room, or when the page filled up soon after it was started).
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    // A 540 × 960 board fills about a third of this page (1 MB) and would leave most of a page of 1024
    // (4 MB) empty; a larger window's board grows the page once, when it first fills it.
    public const int FirstSide = 512;
    public const int MaxSide = 4096;

    /// <summary>
    /// A page that fills up in the frame it was started or the next is too small for one picture of the
    /// board: starting over at its size would forget and remake the same pictures every frame.
    /// </summary>
    public const int CrowdedWithinFrames = 2;

    private readonly bool _smooth;
    private ShelfPacker _shelves;

    /// <summary>With <paramref name="smooth"/>, its pages are sampled bilinearly, for pictures drawn scaled.</summary>
    public PictureAtlas(bool smooth = false) => _smooth = smooth;

    /// <summary>The page places are taken on; none until the first picture comes.</summary>
    public AtlasPage? Page { get; private set; }

    /// <summary>
    /// Copies the picture onto the page and gives its place there; false when it does not fit on what
    /// is left of the page (<see cref="StartOver"/> may make room).
    /// </summary>
    public unsafe bool TryPlace(byte[] pixels, int width, int height, long frame, out AtlasPlace place)
    {
        place = default;
        Page ??= new AtlasPage(FirstSide, frame, _smooth);
        int side = Page.Side;
        if (!_shelves.TryTake(width, height, side, out int x, out int y))
        {
            return false;
        }

        fixed (byte* data = pixels)
        {
            Raylib.UpdateTextureRec(Page.Texture, new Rectangle(x, y, width, height), data);
        }

        Page.Taken(width * height);
        place = new AtlasPlace(Page, (x / (float)side, y / (float)side, (x + width) / (float)side, (y + height) / (float)side));
        return true;
    }

    /// <summary>
    /// Puts a fresh page with room for a picture of that size in place of the full one and hands the old
    /// one back, for the caller to forget what lies on it and release it; null, and nothing changed,
    /// when there is no page yet or no fresh page would hold what lives on the old one and that picture.
    /// </summary>
    public AtlasPage? StartOver(int width, int height, long frame)
    {
        var old = Page;
        bool crowded = old != null && frame - old.StartedAt < CrowdedWithinFrames;
        int side = old == null ? 0 : ShelfPacker.NextSide(old.Side, old.LiveArea, width, height, MaxSide, crowded);
        if (side == 0)
        {
            return null;
        }

        Page = new AtlasPage(side, frame, _smooth);
        _shelves = default;
        return old;
    }

    /// <summary>A place given back: a page with nothing left on it is taken from its start again.</summary>
    public void Release(AtlasPage page, int area)
    {
        page.Given(area);
        if (page == Page && page.LiveCount == 0)
        {
            _shelves = default;
        }
    }

    public void Dispose()
    {
        Page?.Dispose();
        Page = null;
    }
}

/// <summary>Places on a square page, left to right in shelves as tall as their tallest picture, a clear texel between any two.</summary>
internal struct ShelfPacker
{
    private const int Gap = 1;

    private int _x;
    private int _y;
    private int _shelf;

    /// <summary>The top-left corner of a place of that size on a page of that side; false when what is left of the page has none.</summary>
    public bool TryTake(int width, int height, int side, out int x, out int y)
    {
        x = y = 0;
        if (width + Gap > side)
        {
            return false;
        }

        int shelfX = _x, shelfY = _y, shelf = _shelf;
        if (shelfX + width + Gap > side)
        {
            shelfX = 0;
            shelfY += shelf;
            shelf = 0;
        }

        if (shelfY + height + Gap > side)
        {
            return false;
        }

        (x, y) = (shelfX + Gap, shelfY + Gap);
        _x = shelfX + width + Gap;
        _y = shelfY;
        _shelf = Math.Max(shelf, height + Gap);
        return true;
    }

    /// <summary>
    /// The side of the page to start over on when one of <paramref name="side"/> is full: the same, or
    /// twice it while what still lives on it fills half of it or the picture needs more, and at least
    /// twice it when the full page was <paramref name="crowded"/> (it filled up soon after it was
    /// started); 0 when even the largest page would not hold the picture or leave room beside what lives,
    /// or a crowded page is already the largest.
    /// </summary>
    public static int NextSide(int side, int liveArea, int width, int height, int maxSide, bool crowded = false)
    {
        if (crowded && side >= maxSide)
        {
            return 0;
        }

        int next = crowded ? side * 2 : side;
        while (next < maxSide && (liveArea * 2L > (long)next * next || Math.Max(width, height) + Gap > next))
        {
            next *= 2;
        }

        bool roomy = liveArea * 2L <= (long)next * next && Math.Max(width, height) + Gap <= next;
        return roomy ? Math.Min(next, maxSide) : 0;
    }
}

/// <summary>One texture of the atlas, point-sampled or smooth, and how much of it is still drawn from.</summary>
internal sealed class AtlasPage : IDisposable
{
    private const int ClearedBand = 16;

    public unsafe AtlasPage(int side, long startedAt, bool smooth = false)
    {
        Side = side;
        Smooth = smooth;
        StartedAt = startedAt;
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        Texture = new Texture2D { Id = Rlgl.LoadTexture(null, side, side, format, 1), Width = side, Height = side, Mipmaps = 1, Format = format };

        // Cleared a band at a time, so the gaps between places are clear without a second page in memory meanwhile.
        int rows = Math.Min(ClearedBand, side);
        void* band = NativeMemory.AllocZeroed((nuint)(side * rows * 4));
        try
        {
            for (int y = 0; y < side; y += rows)
            {
                Raylib.UpdateTextureRec(Texture, new Rectangle(0, y, side, Math.Min(rows, side - y)), band);
            }
        }
        finally
        {
            NativeMemory.Free(band);
        }

        // A point page's pictures are drawn pixel for pixel, where nearest sampling shows what smooth would, for less.
        Raylib.SetTextureFilter(Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture { get; }

    public int Side { get; }

    public bool Smooth { get; }

    /// <summary>The frame the page was started in.</summary>
    public long StartedAt { get; }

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
