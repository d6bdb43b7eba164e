using System.Runtime.InteropServices;
using Doubledeck.Game.Art;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>Gives the window the game's icon at the sizes task bars and window lists pick from.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The icon's pixels at each size; drawn while the window opens.</summary>
    public static byte[][] Draw() => Array.ConvertAll(Sizes, AppIcon.Pixels);

    public static unsafe void Apply(byte[][] icons)
    {
        var images = stackalloc Image[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                byte[] pixels = icons[i];
                void* data = NativeMemory.Alloc((nuint)pixels.Length);
                pixels.CopyTo(new Span<byte>(data, pixels.Length));
                images[i] = RgbaImage.Over(data, Sizes[i], Sizes[i]);
            }

            // The window library copies the pictures at once.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                NativeMemory.Free(images[i].Data);
            }
        }
    }
}
