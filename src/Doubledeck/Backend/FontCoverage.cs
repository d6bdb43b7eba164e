/*
 * Parses a TrueType font's bytes once into a set of code points, so that later lookups need only a
 * hash test and not the font data. Read goes from the table directory to the cmap table, picks one
 * subtable there and expands it with the reader for its format. The parsing steps check no lengths
 * themselves: a read past the end of the data throws from Slice, and Read turns that into null.
 */
using System.Buffers.Binary;

namespace Doubledeck.Backend;

/// <summary>
/// The characters a TrueType font has glyphs for, read from its character map: the rasteriser asks
/// it so that a character the font lacks becomes a visible box instead of nothing.
/// </summary>
internal sealed class FontCoverage
{
    private readonly HashSet<int> _covered;

    private FontCoverage(HashSet<int> covered) => _covered = covered;

    public int Count => _covered.Count;

    public bool Covers(int codepoint) => _covered.Contains(codepoint);

    /// <summary>The font's map, or null when the file holds none this reader knows (formats 4 and 12 of a Unicode map).</summary>
    public static FontCoverage? Read(ReadOnlySpan<byte> font)
    {
        try
        {
            // A map that yields no characters counts as unreadable too, so an instance holds at
            // least one code point.
            return ReadMap(font) is { Count: > 0 } covered ? new FontCoverage(covered) : null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static HashSet<int>? ReadMap(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each and follow a 12-byte header; the table's offset, at
            // byte 8 of its record, counts from the start of the font.
            int record = 12 + (i * 16);
            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                return ReadCmap(font[(int)U32(font, record + 8)..]);
            }
        }

        return null;
    }

    private static HashSet<int>? ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int bmp = -1, full = -1;
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + (i * 8));
            int encoding = U16(cmap, 6 + (i * 8));
            int offset = (int)U32(cmap, 8 + (i * 8));
            int format = U16(cmap, offset);
            if (format == 12 && (platform == 0 || (platform == 3 && encoding == 10)))
            {
                full = offset;
            }
            else if (format == 4 && (platform == 0 || (platform == 3 && encoding == 1)))
            {
                bmp = offset;
            }
        }

        // Format 12 wins because it can reach code points above 0xFFFF, which format 4's 16-bit
        // fields cannot.
        return full >= 0 ? Format12(cmap[full..]) : bmp >= 0 ? Format4(cmap[bmp..]) : null;
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> map)
    {
        var covered = new HashSet<int>();
        int segments = U16(map, 6) / 2;
        // Four parallel arrays follow the 14-byte header, with two padding bytes after the first:
        // 2 segments put them at 14, 20, 24 and 28.
        int ends = 14, starts = ends + (segments * 2) + 2, deltas = starts + (segments * 2), ranges = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(map, ends + (s * 2));
            int start = U16(map, starts + (s * 2));
            int delta = U16(map, deltas + (s * 2));
            int rangeAt = ranges + (s * 2);
            int range = U16(map, rangeAt);
            // Stopping before 0xFFFF leaves out the closing segment's sentinel.
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                // The delta wraps modulo 65536: 65 + 65508 gives glyph 37. A nonzero range is a
                // byte offset counted from its own entry's position.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(map, rangeAt + range + ((c - start) * 2));
                if (range != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    covered.Add(c);
                }
            }
        }

        return covered;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> map)
    {
        var covered = new HashSet<int>();
        long groups = U32(map, 12);
        for (long g = 0; g < groups; g++)
        {
            int at = 16 + (int)(g * 12);
            long first = U32(map, at);
            // The cap at the last Unicode code point also bounds the loop when a group's end is
            // absurdly large.
            long last = Math.Min(U32(map, at + 4), 0x10FFFF);
            long glyph = U32(map, at + 8);
            for (long c = first; c <= last; c++)
            {
                // Glyph 0 is the missing-glyph box, so a character mapped to it is not covered.
                if (glyph + (c - first) != 0)
                {
                    covered.Add((int)c);
                }
            }
        }

        return covered;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
