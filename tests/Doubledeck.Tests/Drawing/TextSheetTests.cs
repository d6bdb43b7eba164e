/*
 * Checks the two steps that build a sheet of texts: SheetLayout gives each cell a place, and
 * Extruded writes a text's pixels there with its edge texels repeated around them. A place is the
 * corner of the text itself, so the border lies outside it and the layout has to leave room for it
 * on all four sides.
 */
using Doubledeck.Backend;

namespace Doubledeck.Tests.Drawing;

/// <summary>The sheet of card numbers: each number keeps a cell of its own, bordered by its own edge texels, so smooth sampling reads what its own texture would.</summary>
public sealed class TextSheetTests
{
    [Theory]
    [InlineData(2048, 1)]
    [InlineData(100, 3)]
    public void CellsNeitherOverlapNorLeaveTheSheetAndRowsWrapAtItsWidth(int maxWidth, int rows)
    {
        (int, int)[] cells = [(20, 30), (26, 31), (40, 30), (33, 29), (45, 30), (60, 31)];
        // With borders the cells are 22, 28, 42, 35, 47 and 62 wide. At a limit of 100 the first
        // three fill 92, the next two 82 and the last needs a third row.
        var (places, width, height) = TextRasterizer.SheetLayout(cells, maxWidth);

        // The widest cell with its borders takes 62, the least a sheet can be whatever its limit.
        Assert.True(width <= Math.Max(maxWidth, 62), $"sheet {width} wide");
        Assert.Equal(rows, places.Select(p => p.Y).Distinct().Count());
        for (int i = 0; i < cells.Length; i++)
        {
            var (w, h) = cells[i];
            var (x, y) = places[i];
            Assert.True(x >= 1 && y >= 1 && x + w + 1 <= width && y + h + 1 <= height, $"cell {i} at {x},{y} leaves the {width}x{height} sheet");
            for (int j = 0; j < i; j++)
            {
                var (ow, oh) = cells[j];
                var (ox, oy) = places[j];
                // Each cell has a border of its own, so neighbouring texts stand at least two
                // texels apart.
                bool apart = x - 1 >= ox + ow + 1 || ox - 1 >= x + w + 1 || y - 1 >= oy + oh + 1 || oy - 1 >= y + h + 1;
                Assert.True(apart, $"cells {j} and {i} overlap with their borders");
            }
        }
    }

    [Fact]
    public void ACellIsItsTextsPixelsWithTheEdgeTexelsOnceMoreAroundThem()
    {
        // A 2 × 2 text: four distinct texels.
        byte[] pixels = [10, 11, 12, 13, 20, 21, 22, 23, 30, 31, 32, 33, 40, 41, 42, 43];
        var sheet = new byte[5 * 5 * 4];
        // Placed at 2,2 with a border of one, the text covers 1 to 4 both ways; row 0 and column 0
        // stay zero.
        TextRasterizer.Extruded(new Raster(pixels, 2, 2, 0, 2), sheet, 5, (2, 2));

        int At(int x, int y) => sheet[((y * 5) + x) * 4];
        int[,] expected =
        {
            { 0, 0, 0, 0, 0 },
            { 0, 10, 10, 20, 20 },
            { 0, 10, 10, 20, 20 },
            { 0, 30, 30, 40, 40 },
            { 0, 30, 30, 40, 40 },
        };
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                Assert.Equal(expected[y, x], At(x, y));
            }
        }

        // The last texel is the border's corner: all four channels are repeated there, not just
        // the first one that At reads.
        Assert.Equal(new byte[] { 40, 41, 42, 43 }, sheet[(((4 * 5) + 4) * 4)..]);
    }

    [Fact]
    public void ASmoothTextsGutterRunsItsEdgeTexelsOnTwiceAndTouchesNothingBeyond()
    {
        byte[] pixels = [10, 11, 12, 13, 20, 21, 22, 23, 30, 31, 32, 33, 40, 41, 42, 43];
        var sheet = new byte[8 * 8 * 4];
        // Filling with 99 shows up any write outside the gutter, even one of zeros.
        Array.Fill(sheet, (byte)99);
        TextRasterizer.Extruded(new Raster(pixels, 2, 2, 0, 2), sheet, 8, (3, 3), border: 2);

        int At(int x, int y) => sheet[((y * 8) + x) * 4];
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                bool inside = x is >= 1 and <= 6 && y is >= 1 and <= 6;
                // The text lies at 3 and 4 and its gutter reaches from 1 to 6, so each texel fills
                // a 3 by 3 block.
                int expected = !inside ? 99 : (y <= 3 ? (x <= 3 ? 10 : 20) : (x <= 3 ? 30 : 40));
                Assert.Equal(expected, At(x, y));
            }
        }
    }
}
