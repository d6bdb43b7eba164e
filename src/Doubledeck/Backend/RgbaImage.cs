using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>The window library's view of an 8-bit RGBA picture whose pixels the caller holds (pinned or native) meanwhile.</summary>
internal static class RgbaImage
{
    public static unsafe Image Over(void* pixels, int width, int height) => new()
    {
        Data = pixels,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
