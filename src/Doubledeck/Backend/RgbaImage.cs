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

    /// <summary>
    /// The picture as PNG bytes, for the caller to write: the window library's own file writer reports
    /// success for a file a full disk cut short.
    /// </summary>
    public static unsafe byte[] EncodePng(Image image)
    {
        int length = 0;
        byte* png;
        fixed (byte* kind = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)kind, &length);
        }

        if (png == null || length <= 0)
        {
            throw new IOException($"a {image.Width}×{image.Height} picture could not be encoded");
        }

        try
        {
            return new ReadOnlySpan<byte>(png, length).ToArray();
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
