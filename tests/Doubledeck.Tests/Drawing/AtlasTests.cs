using Doubledeck.Backend;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Drawing;

/// <summary>The atlas the board is drawn from: places that keep apart on their page, pages that grow only when they must, and a board that binds one texture.</summary>
public sealed class AtlasTests(ITestOutputHelper output)
{
    [Fact]
    public void PlacesKeepAGapOnTheirPageWrapIntoShelvesAndAFullPageRefusesWithoutLosingItsPlace()
    {
        var packer = default(ShelfPacker);
        var taken = new List<(int X, int Y, int W, int H)>();
        (int W, int H)[] sizes = [(40, 30), (50, 20), (30, 40), (60, 10), (20, 20), (45, 15)];
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryTake(w, h, 100, out int x, out int y), $"no place for {w}x{h}");
            Assert.True(x >= 1 && y >= 1 && x + w < 100 && y + h < 100, $"{w}x{h} at {x},{y} leaves the page");
            foreach (var (ox, oy, ow, oh) in taken)
            {
                bool apart = x >= ox + ow + 1 || ox >= x + w + 1 || y >= oy + oh + 1 || oy >= y + h + 1;
                Assert.True(apart, $"{w}x{h} at {x},{y} touches {ow}x{oh} at {ox},{oy}");
            }

            taken.Add((x, y, w, h));
        }

        Assert.True(taken.Select(t => t.Y).Distinct().Count() > 1, "the places never wrapped into a second shelf");
        Assert.False(packer.TryTake(90, 90, 100, out _, out _));
        Assert.True(packer.TryTake(5, 5, 100, out _, out _), "a refused place used up the page");
    }

    [Theory]
    [InlineData(1024, 100_000, 100, 100, 1024)]
    [InlineData(1024, 600_000, 100, 100, 2048)]
    [InlineData(1024, 0, 1500, 100, 2048)]
    [InlineData(4096, 9_000_000, 100, 100, 0)]
    [InlineData(4096, 0, 5000, 100, 0)]
    public void AFullPageStartsOverAtTheSameSideUnlessWhatLivesOrThePictureNeedsMore(int side, int liveArea, int width, int height, int expected) =>
        Assert.Equal(expected, ShelfPacker.NextSide(side, liveArea, width, height, PictureAtlas.MaxSide));

    [WindowTheory]
    [InlineData("busy", "40")]
    [InlineData("main", "30")]
    public void AFullBoardIsDrawnFromOneTexture(string mode, string cards)
    {
        var result = WindowProbeRunner.RunProbe(mode, "--frames", "120", "--cards", cards);
        output.WriteLine(result.Output);
        output.WriteLine(result.Error);
        Assert.Equal(0, result.ExitCode);
        string line = result.Output.Split('\n').Single(l => l.StartsWith("drawing ", StringComparison.Ordinal));
        string[] fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("1", fields[Array.IndexOf(fields, "board_texture_binds") + 1]);
    }
}
