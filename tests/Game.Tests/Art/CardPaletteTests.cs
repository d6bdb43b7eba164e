/*
 * Measures the card palettes and the card shapes against numeric limits. Linear turns sRGB
 * channels into linear light; from there Luminance and Contrast judge how well a number reads,
 * while Simulate, Lab and DeltaE judge how far apart two faces look under one kind of vision.
 * Palette index i stands for the card value 2 << i throughout, so index 0 is 2 and index 3 is 16.
 * The two palette theories write their measurements to the test output before asserting, so a
 * failure still shows the numbers.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;

namespace Game.Tests.Art;

/// <summary>
/// Every card face in both palettes against the readability rules: white numbers at 3 : 1 or more
/// (the cards' numbers are large and bold), the holders' small numbers at 4.5 : 1 in the ink they are
/// drawn in, and every two values apart under protanopia, deuteranopia and tritanopia as simulated by
/// the matrices of Machado, Oliveira and Fernandes (2009) at full severity, measured as CIE76 ΔE in CIELAB.
/// </summary>
public sealed class CardPaletteTests(ITestOutputHelper output)
{
    public static TheoryData<string, bool> Palettes => new() { { "standard", false }, { "colour-blind", true } };

    /// <summary>
    /// A null matrix means normal vision. Rows give the output red, green and blue, and apply to
    /// linear channels, not to sRGB ones. Each row sums to 1 within rounding, so greys and white
    /// stay as they are.
    /// </summary>
    private static readonly (string Name, double[,]? Matrix)[] Visions =
    [
        ("normal", null),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    ];

    [Theory]
    [MemberData(nameof(Palettes))]
    public void WhiteNumbersReadOnEveryFace(string name, bool colourBlind)
    {
        var faces = CardPalette.Of(colourBlind);
        // Guards the loop below: a palette missing a value would otherwise pass with fewer faces
        // checked.
        Assert.Equal(CardPalette.ValueCount, faces.Count);
        for (int i = 0; i < faces.Count; i++)
        {
            double card = Contrast(Color.White, faces[i]);
            double holder = Contrast(CardPalette.SmallNumberInk(faces[i]), faces[i]);
            output.WriteLine($"{name} {2 << i}: white {card:0.00} : 1, holder ink {holder:0.00} : 1");
            // White has luminance 1, so 3 : 1 needs 1.05 / (L + 0.05) >= 3, which means a face
            // luminance of at most 0.30.
            Assert.True(card >= 3.0, $"{name} {2 << i}: white on its face is {card:0.00} : 1");
            Assert.True(holder >= 4.5, $"{name} {2 << i}: the holder's number is {holder:0.00} : 1");
        }
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void EveryTwoValuesStayApartUnderEachColourBlindness(string name, bool colourBlind)
    {
        // Any two values can lie on each other in a stack; the colour-blind palette's wider gap comes on top of its shapes.
        double floor = colourBlind ? 15.0 : 12.0;
        var faces = CardPalette.Of(colourBlind);
        foreach (var (vision, matrix) in Visions)
        {
            double closest = double.MaxValue;
            string pair = "";
            for (int i = 0; i < faces.Count; i++)
            {
                // Starting at i + 1 takes each pair once and never compares a face with itself,
                // whose distance of 0 would always win.
                for (int j = i + 1; j < faces.Count; j++)
                {
                    double d = DeltaE(Simulate(faces[i], matrix), Simulate(faces[j], matrix));
                    if (d < closest)
                    {
                        (closest, pair) = (d, $"{2 << i} and {2 << j}");
                    }
                }
            }

            // Reported only, not asserted: neighbours are among the pairs above, so this is never
            // below closest. The range stops one short because i + 1 is read.
            double neighbours = Enumerable.Range(0, faces.Count - 1).Min(i => DeltaE(Simulate(faces[i], matrix), Simulate(faces[i + 1], matrix)));
            output.WriteLine($"{name} {vision}: closest pair {pair} ΔE {closest:0.0}; closest doubling neighbours ΔE {neighbours:0.0}");
            Assert.True(closest >= floor, $"{name} under {vision}: {pair} are only ΔE {closest:0.0} apart");
        }
    }

    [Fact]
    public void EveryValueOfTheColourBlindPaletteHasAShapeOfItsOwn()
    {
        var masks = Enumerable.Range(0, CardPalette.ValueCount).Select(i => Mask(GameArt.Sprite(ArtNames.CardShape(i)))).ToList();
        for (int i = 0; i < masks.Count; i++)
        {
            for (int j = i + 1; j < masks.Count; j++)
            {
                // Compares the masks pixel by pixel at equal positions, which supposes sprites of
                // one size. The cast keeps the share from being cut to 0 by integer division.
                double differ = masks[i].Zip(masks[j]).Count(p => p.First != p.Second) / (double)masks[i].Length;
                Assert.True(differ >= 0.06, $"the shapes of {2 << i} and {2 << j} differ in only {differ:P0} of their pixels");
            }
        }
    }

    [Fact]
    public void AHoldersColourTellsItsValueInEitherPalette()
    {
        for (int i = 0; i < CardPalette.ValueCount; i++)
        {
            Assert.Equal(2 << i, CardPalette.ValueOfColour(CardPalette.Standard[i]));
            Assert.Equal(2 << i, CardPalette.ValueOfColour(CardPalette.ColourBlind[i]));
        }

        // A colour in neither palette gives 0, which cannot be mistaken for a card, as values
        // start at 2.
        Assert.Equal(0, CardPalette.ValueOfColour(Color.FromHex("#123456")));
    }

    /// <summary>
    /// Pixels hold four bytes each with alpha last, so pixel 2 has its alpha at index 11. Above 127
    /// counts as part of the shape; colour is ignored.
    /// </summary>
    private static bool[] Mask(Sprite sprite) => Enumerable.Range(0, sprite.Width * sprite.Height).Select(i => sprite.Pixels[(i * 4) + 3] > 127).ToArray();

    /// <summary>
    /// The sRGB decoding curve for a channel from 0 to 1: a straight line near black, a power above
    /// it. A channel of 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Putting the lighter colour on top makes the argument order irrelevant. The 0.05 keeps
        // black from dividing by zero and bounds the ratio between 1 and 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double[] Simulate(Color c, double[,]? m)
    {
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        if (m == null)
        {
            return rgb;
        }

        // Negative weights can push a channel out of range: pure blue under protanopia gives red
        // -0.204868, which is clamped to 0.
        return Enumerable.Range(0, 3).Select(r => Math.Clamp((m[r, 0] * rgb[0]) + (m[r, 1] * rgb[1]) + (m[r, 2] * rgb[2]), 0.0, 1.0)).ToArray();
    }

    /// <summary>CIE76: the distance of two linear-sRGB colours in CIELAB under D65.</summary>
    private static double DeltaE(double[] a, double[] b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static (double L, double A, double B) Lab(double[] v)
    {
        // Dividing by the white point brings white to about 1 on every axis, hence L near 100 with
        // A and B near 0.
        double x = ((0.4124 * v[0]) + (0.3576 * v[1]) + (0.1805 * v[2])) / 0.95047;
        double y = (0.2126 * v[0]) + (0.7152 * v[1]) + (0.0722 * v[2]);
        double z = ((0.0193 * v[0]) + (0.1192 * v[1]) + (0.9505 * v[2])) / 1.08883;
        // The cube root gives way to a line near black; the two meet at about 0.207. F(0) is 16 /
        // 116, which makes L exactly 0 for black, up to rounding.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
