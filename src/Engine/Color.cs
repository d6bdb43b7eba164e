/*
 * Holds four floats that are stored as given, with no clamping on construction or assignment.
 * FromHex, Lerp and the product each return a new value, and the equality operators defer to the
 * typed Equals.
 */
using System.Text.Json.Serialization;

namespace Doubledeck.Engine;

/// <summary>An RGBA colour with float channels in 0..1; saved as the members r, g, b, a.</summary>
public struct Color : IEquatable<Color>
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// The serializer matches these parameters to the properties by name, ignoring case, so rename
    /// both together.
    /// </summary>
    [JsonConstructor]
    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    [JsonPropertyName("r")]
    public float R { get; set; }

    [JsonPropertyName("g")]
    public float G { get; set; }

    [JsonPropertyName("b")]
    public float B { get; set; }

    [JsonPropertyName("a")]
    public float A { get; set; }

    /// <summary>A colour from a hex text such as <c>#4FA3E0</c> or <c>#4FA3E0FF</c>.</summary>
    public static Color FromHex(string hex)
    {
        string digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        uint value = Convert.ToUInt32(digits, 16);
        if (digits.Length == 6)
        {
            // Six digits gain an opaque low byte, 4FA3E0 becoming 4FA3E0FF, so both lengths unpack
            // alike below.
            value = (value << 8) | 0xFF;
        }

        // Red is the top byte: 0x4F is 79, and 79 / 255 is about 0.31.
        return new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend from running past either end: a t of 1.5 counts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, so Component.SetDrawn counts even a tiny channel difference as a picture
    /// change.
    /// </summary>
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
