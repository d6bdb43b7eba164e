using System.IO.Compression;
using System.Text;

namespace Doubledeck.Game.Model;

/// <summary>
/// A finished game as a code a player can read out or paste: its version, the board's shape, the
/// game's record (the board it began on, deck included, and every move) and a checksum, written in
/// letters and digits only, in groups of five. Read back, it is the same record again.
/// </summary>
public static class ChallengeCode
{
    /// <summary>The version this game writes; a code of a later version is refused, not guessed at.</summary>
    public const int Version = 1;

    /// <summary>The longest code read: what the longest record could make, with room to spare.</summary>
    public const int MaxLength = 2 * PlayRecord.MaxLength;

    private const int GroupLength = 5;
    private const char GroupMark = '-';

    // Digits and capitals without I, L, O and U: no two read alike, and no word is spelled by chance.
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    private const int ShapeBytes = 4;
    private const int ChecksumBytes = 4;

    /// <summary>The code of <paramref name="record"/>, a game on a board of <paramref name="rules"/>.</summary>
    public static string Make(PlayRecord record, BoardRules rules)
    {
        var payload = new MemoryStream();
        payload.WriteByte((byte)Version);
        payload.Write(Shape(rules));
        using (var deflate = new DeflateStream(payload, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(Encoding.ASCII.GetBytes(record.ToText()));
        }

        uint sum = Checksum(payload.GetBuffer().AsSpan(0, (int)payload.Length));
        for (int shift = 24; shift >= 0; shift -= 8)
        {
            payload.WriteByte((byte)(sum >> shift));
        }

        var symbols = new StringBuilder();
        symbols.Append(Alphabet[Version]);
        AppendBase32(symbols, payload.GetBuffer().AsSpan(1, (int)payload.Length - 1));
        var grouped = new StringBuilder(symbols.Length + symbols.Length / GroupLength);
        for (int i = 0; i < symbols.Length; i++)
        {
            if (i > 0 && i % GroupLength == 0)
            {
                grouped.Append(GroupMark);
            }

            grouped.Append(symbols[i]);
        }

        return grouped.ToString();
    }

    /// <summary>
    /// Reads a code for a board of <paramref name="rules"/>. A code is outside input: one that is too
    /// long, damaged (its checksum does not hold), of a later version, of another board's shape, or
    /// whose record this game could not have written throws <see cref="FormatException"/> saying which.
    /// Whether its moves play is for <see cref="Playback"/> to find.
    /// </summary>
    public static PlayRecord Read(string code, BoardRules rules)
    {
        if (code.Length > MaxLength)
        {
            throw new FormatException($"the code is {code.Length} characters long, more than a code can be");
        }

        var symbols = new List<int>(code.Length);
        foreach (char c in code)
        {
            if (c is GroupMark or ' ' or '\t' or '\r' or '\n')
            {
                continue;
            }

            int value = SymbolValue(c);
            if (value < 0)
            {
                throw new FormatException("the code holds a character no code has: a code is letters and digits only");
            }

            symbols.Add(value);
        }

        if (symbols.Count == 0)
        {
            throw new FormatException("the code is empty");
        }

        if (symbols[0] > Version)
        {
            throw new FormatException("the code is from a newer version of the game");
        }

        var bytes = FromBase32(symbols, 1);
        if (symbols[0] != Version || bytes == null || bytes.Length < ShapeBytes + ChecksumBytes + 1)
        {
            throw new FormatException("the code is damaged: check it letter by letter");
        }

        var body = new byte[bytes.Length - ChecksumBytes + 1];
        body[0] = (byte)Version;
        bytes.AsSpan(0, bytes.Length - ChecksumBytes).CopyTo(body.AsSpan(1));
        var tail = bytes.AsSpan(bytes.Length - ChecksumBytes);
        uint stored = ((uint)tail[0] << 24) | ((uint)tail[1] << 16) | ((uint)tail[2] << 8) | tail[3];
        if (stored != Checksum(body))
        {
            throw new FormatException("the code is damaged: check it letter by letter");
        }

        if (!body.AsSpan(1, ShapeBytes).SequenceEqual(Shape(rules)))
        {
            throw new FormatException("the code is of a game on a board of another shape");
        }

        string text = Inflate(body.AsSpan(1 + ShapeBytes).ToArray());
        return PlayRecord.Parse(text, rules);
    }

    /// <summary>The board's shape as the code keeps it; a shape past a byte's range is none a code can name.</summary>
    private static byte[] Shape(BoardRules rules)
    {
        int[] sizes = [rules.StackCount, rules.Capacity, rules.PileSize, rules.HolderCount];
        return sizes.Select(size => size is >= 0 and <= byte.MaxValue ? (byte)size : throw new ArgumentException($"a board of {size} places cannot be put in a code", nameof(rules))).ToArray();
    }

    /// <summary>The record's text, at most a record's length of it: a code that inflates further is no record.</summary>
    private static string Inflate(byte[] packed)
    {
        var text = new byte[PlayRecord.MaxLength + 1];
        int length = 0;
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            int read;
            while (length < text.Length && (read = inflate.Read(text, length, text.Length - length)) > 0)
            {
                length += read;
            }
        }
        catch (InvalidDataException)
        {
            throw new FormatException("the code is damaged: check it letter by letter");
        }

        if (length > PlayRecord.MaxLength)
        {
            throw new FormatException("the code's record is longer than a record may be");
        }

        for (int i = 0; i < length; i++)
        {
            if (text[i] > 0x7f)
            {
                throw new FormatException("the code's record cannot be read");
            }
        }

        return Encoding.ASCII.GetString(text, 0, length);
    }

    private static int SymbolValue(char c)
    {
        // Typed by hand, a code may come in small letters, with an I or L for a one and an O for a nought.
        char upper = char.ToUpperInvariant(c);
        upper = upper switch
        {
            'I' or 'L' => '1',
            'O' => '0',
            _ => upper,
        };
        return upper < 0x80 ? Alphabet.IndexOf(upper, StringComparison.Ordinal) : -1;
    }

    private static void AppendBase32(StringBuilder text, ReadOnlySpan<byte> bytes)
    {
        int buffer = 0, bits = 0;
        foreach (byte b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                bits -= 5;
                text.Append(Alphabet[(buffer >> bits) & 31]);
            }
        }

        if (bits > 0)
        {
            text.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        }
    }

    /// <summary>The bytes the symbols from <paramref name="first"/> on spell; null when the last symbol holds bits no writer sets.</summary>
    private static byte[]? FromBase32(List<int> symbols, int first)
    {
        var bytes = new List<byte>(symbols.Count * 5 / 8);
        int buffer = 0, bits = 0;
        for (int i = first; i < symbols.Count; i++)
        {
            buffer = ((buffer << 5) | symbols[i]) & 0xfff;
            bits += 5;
            if (bits >= 8)
            {
                bits -= 8;
                bytes.Add((byte)(buffer >> bits));
            }
        }

        return bits >= 5 || (buffer & ((1 << bits) - 1)) != 0 ? null : bytes.ToArray();
    }

    /// <summary>FNV-1a over the bytes: any one symbol changed, swapped or left out changes it.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        foreach (byte b in bytes)
        {
            hash = unchecked((hash ^ b) * 16777619);
        }

        return hash;
    }
}
