using Doubledeck.Backend;
using RlColor = Raylib_cs.Color;

namespace Doubledeck.Tests.Drawing;

/// <summary>
/// A picture drawn pixel for pixel loses only what opaque pictures drawn after it cover, so the frame
/// shows what drawing every picture whole shows, and a stack of cards fills little more than what shows;
/// quads of one texture are drawn together only where nothing between them touches them.
/// </summary>
public sealed class HiddenPartsTests
{
    private const int Side = 48;

    private static HeldQuad Picture(PixelRect whole, PixelRect ink, PixelRect solid) =>
        new(1, new RlColor(255, 255, 255, 255), whole, ink, solid, (0f, 0f, 1f, 1f));

    /// <summary>Every pixel of every picture's ink: drawn once in one of its parts, or else under a later picture's opaque rectangle.</summary>
    private static void AssertShowsWhatWholePicturesShow(HeldQuad[] quads, HiddenParts hidden, bool exact)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            var quad = quads[i];
            var drawn = new int[Side, Side];
            for (int p = quad.FirstPart; p < quad.FirstPart + quad.PartCount; p++)
            {
                var part = hidden.Parts[p];
                Assert.False(part.IsEmpty, $"picture {i} has an empty part");
                for (int y = part.Y0; y < part.Y1; y++)
                {
                    for (int x = part.X0; x < part.X1; x++)
                    {
                        Assert.True(x >= quad.Ink.X0 && x < quad.Ink.X1 && y >= quad.Ink.Y0 && y < quad.Ink.Y1, $"picture {i} draws {x},{y} outside its ink");
                        drawn[x, y]++;
                    }
                }
            }

            for (int y = quad.Ink.Y0; y < quad.Ink.Y1; y++)
            {
                for (int x = quad.Ink.X0; x < quad.Ink.X1; x++)
                {
                    Assert.True(drawn[x, y] <= 1, $"picture {i} draws {x},{y} twice");
                    bool covered = quads.Skip(i + 1).Any(later => !later.Solid.IsEmpty && x >= later.Solid.X0 && x < later.Solid.X1 && y >= later.Solid.Y0 && y < later.Solid.Y1);
                    Assert.True(drawn[x, y] == 1 || covered, $"picture {i} leaves {x},{y} out though nothing later hides it");
                    if (exact)
                    {
                        Assert.True(drawn[x, y] == 0 || !covered, $"picture {i} draws {x},{y} though a later one hides it");
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void PicturesLoseExactlyWhatLaterOpaqueOnesHide(int seed)
    {
        var random = new Random(seed);
        PixelRect Within(PixelRect outer)
        {
            int x0 = random.Next(outer.X0, outer.X1), y0 = random.Next(outer.Y0, outer.Y1);
            return new PixelRect(x0, y0, random.Next(x0 + 1, outer.X1 + 1), random.Next(y0 + 1, outer.Y1 + 1));
        }

        var quads = new HeldQuad[14];
        for (int i = 0; i < quads.Length; i++)
        {
            var whole = Within(new PixelRect(0, 0, Side, Side));
            var ink = Within(whole);
            quads[i] = Picture(whole, ink, random.Next(3) == 0 ? default : Within(ink));
        }

        var hidden = new HiddenParts();
        hidden.Cut(quads);
        // Past its cap of parts a picture may draw some hidden pixels, never leave out a shown one.
        bool capped = quads.Any(q => q.PartCount > HiddenParts.MaxParts);
        AssertShowsWhatWholePicturesShow(quads, hidden, exact: !capped);
    }

    [Fact]
    public void AStackOfCardsDrawsTheCoveredCardsStripsAndTheFrontCardWhole()
    {
        // Cards 20 wide and 28 tall, each 6 below the last and a pixel aside as they sway; rounded corners
        // of 2 leave the opaque rectangle 2 rows short at the top and bottom; a clear place lies under them all.
        var place = Picture(new PixelRect(0, 0, 24, 46), new PixelRect(1, 1, 23, 45), default);
        var cards = Enumerable.Range(0, 4).Select(i =>
        {
            var whole = new PixelRect(2 + (i % 2), i * 6, 22 + (i % 2), 28 + (i * 6));
            return Picture(whole, whole, whole with { Y0 = whole.Y0 + 2, Y1 = whole.Y1 - 2 });
        });
        HeldQuad[] quads = [place, .. cards];
        var hidden = new HiddenParts();
        hidden.Cut(quads);

        AssertShowsWhatWholePicturesShow(quads, hidden, exact: true);
        int Filled(HeldQuad quad) => Enumerable.Range(quad.FirstPart, quad.PartCount).Sum(p => hidden.Parts[p].Area);
        Assert.Equal(quads[^1].Whole.Area, Filled(quads[^1]));
        // Each covered card: the 8 rows above the next card's opaque part, and the column the sway leaves
        // beside the next card down to where the card after it covers that too.
        Assert.Equal([166, 166, 180], quads[1..^1].Select(Filled));
    }

    private static HeldQuad Quad(uint texture, float x, float y, float size) =>
        new(texture, new RlColor(255, 255, 255, 255), new(x, y), new(x, y + size), new(x + size, y + size), new(x + size, y), (0f, 0f, 1f, 1f));

    [Theory]
    // A text between two panels of one picture, apart from the second: the second panel joins the first.
    [InlineData(new[] { 0f, 40f, 80f }, new[] { 0, 2, 1 })]
    // The text under the second panel keeps it after the text.
    [InlineData(new[] { 0f, 40f, 45f }, new[] { 0, 1, 2 })]
    // Within a point of it counts as touching: corners are rounded to whole pixels.
    [InlineData(new[] { 0f, 40f, 60.5f }, new[] { 0, 1, 2 })]
    public void AQuadJoinsAnEarlierOneOfItsTextureOnlyPastWhatItDoesNotTouch(float[] lefts, int[] expected)
    {
        HeldQuad[] quads = [Quad(7, lefts[0], 0f, 20f), Quad(9, lefts[1], 0f, 20f), Quad(7, lefts[2], 0f, 20f)];
        Assert.Equal(expected, new HiddenParts().Order(quads));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void DrawnInTheirOrderQuadsThatTouchKeepTheirTurnAndTexturesChangeNoMoreOften(int seed)
    {
        var random = new Random(seed);
        var quads = Enumerable.Range(0, 40).Select(_ => Quad((uint)random.Next(1, 5), random.Next(0, 200), random.Next(0, 200), random.Next(4, 30))).ToArray();
        var order = new HiddenParts().Order(quads).ToArray();

        Assert.Equal(Enumerable.Range(0, quads.Length), order.Order());
        int[] turn = new int[quads.Length];
        for (int k = 0; k < order.Length; k++)
        {
            turn[order[k]] = k;
        }

        for (int i = 0; i < quads.Length; i++)
        {
            for (int j = i + 1; j < quads.Length; j++)
            {
                Assert.True(!quads[i].MayTouch(quads[j]) || turn[i] < turn[j], $"quads {i} and {j} touch and changed turns");
            }
        }

        static int Changes(IEnumerable<uint> textures) => textures.Zip(textures.Skip(1)).Count(pair => pair.First != pair.Second);
        Assert.True(Changes(order.Select(i => quads[i].Texture)) < Changes(quads.Select(q => q.Texture)));
    }

    [Fact]
    public void APictureCoverIsItsNonClearBoundsAndItsLargestOpaqueRectangle()
    {
        // 8 by 6: a clear margin, a half-clear rim, an opaque body with one clear notch near its top right.
        string[] rows =
        [
            "........",
            ".-----..",
            ".-####x.",
            ".-#####.",
            ".-#####.",
            "........",
        ];
        var pixels = new byte[8 * 6 * 4];
        for (int y = 0; y < 6; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                pixels[(((y * 8) + x) * 4) + 3] = rows[y][x] switch { '#' => 255, '-' => 128, 'x' => 254, _ => 0 };
            }
        }

        var cover = PixelCover.Of(pixels, 8, 6);
        Assert.Equal(new PixelRect(1, 1, 7, 5), cover.Ink);
        Assert.Equal(new PixelRect(2, 2, 6, 5), cover.Solid);
        Assert.Equal(default, PixelCover.Of(new byte[4 * 4 * 4], 4, 4));
    }
}
