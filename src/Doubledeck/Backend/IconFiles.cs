using Doubledeck.Game.Art;
using Raylib_cs;

namespace Doubledeck.Backend;

/// <summary>
/// The game's icon, the window's own, as PNG files in a freedesktop icon theme tree for a desktop
/// install, or as a Windows icon file for the Windows executable.
/// </summary>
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

    /// <summary>The sizes a Windows icon file carries, from the title bar's to Explorer's largest.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// Writes a Windows icon file with PNG pictures (which every Windows since Vista reads) at
    /// <see cref="WindowsSizes"/>.
    /// </summary>
    public static void WriteWindowsIcon(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var pictures = WindowsSizes.Select(size => EncodePng(AppIcon.Pixels(size), size)).ToList();
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // ICONDIR: reserved, type 1 (icon), count; then one ICONDIRENTRY per picture.
            writer.Write((ushort)0);
            writer.Write((ushort)1);
            writer.Write((ushort)pictures.Count);
            int offset = 6 + (16 * pictures.Count);
            for (int i = 0; i < pictures.Count; i++)
            {
                int size = WindowsSizes[i];
                // A width or height of 256 is written as 0.
                writer.Write((byte)(size % 256));
                writer.Write((byte)(size % 256));
                writer.Write((byte)0);
                writer.Write((byte)0);
                writer.Write((ushort)1);
                writer.Write((ushort)32);
                writer.Write(pictures[i].Length);
                writer.Write(offset);
                offset += pictures[i].Length;
            }

            foreach (byte[] picture in pictures)
            {
                writer.Write(picture);
            }
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(file, stream.ToArray());
    }

    private static unsafe byte[] EncodePng(byte[] rgba, int size)
    {
        fixed (byte* pixels = rgba)
        {
            return RgbaImage.EncodePng(RgbaImage.Over(pixels, size, size));
        }
    }

    private static unsafe bool Export(byte[] rgba, int size, string path)
    {
        fixed (byte* pixels = rgba)
        {
            return Raylib.ExportImage(RgbaImage.Over(pixels, size, size), path);
        }
    }
}
