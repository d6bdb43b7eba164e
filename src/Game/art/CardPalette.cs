using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>
/// The face colours of numbered cards, 2 first, then by doubling, in the usual palette and in the one
/// for colour-blind players, whose cards also carry a shape of their own (<see cref="ShapeOf"/>).
/// Both keep white numbers readable and every two values apart under the common colour blindnesses;
/// <c>CardPaletteTests</c> measures that.
/// </summary>
public static class CardPalette
{
    /// <summary>The usual faces: the hues the game always had, darkened until white reads on them.</summary>
    public static IReadOnlyList<string> StandardHex { get; } =
        ["#7082B8", "#0F784D", "#A45E04", "#CD3950", "#CC3086", "#A213B2", "#2D4195", "#1A9BA6", "#70993E", "#783021", "#A28D00"];

    /// <summary>Faces chosen for the widest gaps under protanopia, deuteranopia and tritanopia alike.</summary>
    public static IReadOnlyList<string> ColourBlindHex { get; } =
        ["#564888", "#009F90", "#C10100", "#FE408A", "#C650C8", "#4100C2", "#6884FF", "#164925", "#829548", "#7E0051", "#B78401"];

    /// <summary>How many values have a face (and a shape) of their own; the lists repeat past it.</summary>
    public const int ValueCount = 11;

    public static IReadOnlyList<Color> Standard { get; } = StandardHex.Select(Color.FromHex).ToArray();

    public static IReadOnlyList<Color> ColourBlind { get; } = ColourBlindHex.Select(Color.FromHex).ToArray();

    public static IReadOnlyList<Color> Of(bool colourBlind) => colourBlind ? ColourBlind : Standard;

    /// <summary>The entry of a power of two: 2 takes the first, and the list repeats past its end.</summary>
    public static int IndexOf(int powerOfTwo) => (System.Numerics.BitOperations.Log2((uint)powerOfTwo) - 1 + ValueCount) % ValueCount;

    /// <summary>The name of the shape sprite a face of this entry carries in the colour-blind palette.</summary>
    public static string ShapeOf(int index) => ArtNames.CardShape(index);

    /// <summary>
    /// The value whose face has this colour in either palette, or 0: a holder's save keeps only the
    /// colour of the card it took, and that is enough to tell its number again.
    /// </summary>
    public static int ValueOfColour(Color color)
    {
        for (int i = 0; i < ValueCount; i++)
        {
            if (Close(Standard[i], color) || Close(ColourBlind[i], color))
            {
                return 2 << i;
            }
        }

        return 0;
    }

    /// <summary>
    /// The ink for a number drawn small on a face (a holder's): white, or a near-black where white would
    /// read worse; either way at 4.5 : 1 or more, as one of the two always is.
    /// </summary>
    public static Color SmallNumberInk(Color face) => Luminance(face) > 0.18 ? DarkInk : Color.White;

    public static readonly Color DarkInk = Color.FromHex("#10131C");

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static bool Close(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}
