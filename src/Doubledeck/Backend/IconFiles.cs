using Raylib_cs;
using Doubledeck.Game.Art;

namespace Doubledeck.Backend;

/// <summary>The game's icon, the window's own, as PNG files in a freedesktop icon theme tree, for a desktop install.</summary>
internal static class IconFiles
{
    public const string AppId = "org.doubledeck.Doubledeck";

    /// <summary>The sizes desktops look for in the hicolor theme.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes <c>hicolor/NxN/apps/ID.png</c> under <paramref name="folder"/> for every size; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            string dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, AppId + ".png");
            if (!Export(AppIcon.Pixels(size), size, path))
            {
                throw new IOException($"the icon {path} could not be written");
            }

            written.Add(path);
        }

        return written;
    }

    private static unsafe bool Export(byte[] rgba, int size, string path)
    {
        fixed (byte* pixels = rgba)
        {
            return Raylib.ExportImage(RgbaImage.Over(pixels, size, size), path);
        }
    }
}
