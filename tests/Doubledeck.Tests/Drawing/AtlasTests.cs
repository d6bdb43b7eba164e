using System.Globalization;
using Doubledeck.Backend;
using Doubledeck.Tests.Hardening;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Drawing;

/// <summary>The atlas the board is drawn from: places that keep apart on their page, pages that grow only when they must, and a board that binds one texture and fills its covered cards only where they show.</summary>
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
    [InlineData(1024, 100_000, 100, 100, false, 1024)]
    [InlineData(1024, 600_000, 100, 100, false, 2048)]
    [InlineData(1024, 0, 1500, 100, false, 2048)]
    [InlineData(4096, 9_000_000, 100, 100, false, 0)]
    [InlineData(4096, 0, 5000, 100, false, 0)]
    // Two cards of a 4K window fill a 1024 page in shelves though they cover less than half of it.
    [InlineData(1024, 447_858, 417, 537, true, 2048)]
    [InlineData(2048, 1_500_000, 417, 537, true, 4096)]
    [InlineData(4096, 1_500_000, 417, 537, true, 0)]
    public void AFullPageStartsOverAtTheSameSideUnlessWhatLivesThePictureOrACrowdedPageNeedsMore(int side, int liveArea, int width, int height, bool crowded, int expected) =>
        Assert.Equal(expected, ShelfPacker.NextSide(side, liveArea, width, height, PictureAtlas.MaxSide, crowded));

    /// <summary>
    /// At the usual size, at a window large enough to show the art larger than it was made, and at a
    /// desktop scale of 2 (Xft.dpi 192 on the server, which the window library reads as the desktop's scale).
    /// </summary>
    [WindowTheory([DisplayTools.Xvfb, DisplayTools.Xprop])]
    [InlineData("busy", "40", "540x960", 1)]
    [InlineData("main", "30", "540x960", 1)]
    [InlineData("busy", "40", "1080x1920", 1)]
    [InlineData("main", "40", "540x960", 2)]
    public void AFullBoardIsDrawnFromOneTexture(string mode, string cards, string windowSize, int desktopScale)
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-atlas-").FullName;
        try
        {
            string shot = Path.Combine(dir, "board.png");
            using var display = VirtualDisplay.Start("1200x2000", keepState: true);
            if (desktopScale != 1)
            {
                XClient.Run(display, DisplayTools.Require(DisplayTools.Xprop), "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi: {96 * desktopScale}");
            }

            var result = WindowProbeRunner.Run("dotnet", [WindowProbeRunner.ProbeDll(), mode, "--frames", "120", "--cards", cards, "--window-size", windowSize, "--screenshot", shot], TimeSpan.FromSeconds(120), display.Name);
            output.WriteLine(result.Output);
            output.WriteLine(result.Error);
            Assert.Equal(0, result.ExitCode);
            // The picture is as large as the window's pixels: a desktop scale that did not take fails here.
            int[] size = [.. windowSize.Split('x').Select(side => int.Parse(side, CultureInfo.InvariantCulture) * desktopScale)];
            Assert.Equal((size[0], size[1]), Pictures.Size(shot));
            string line = result.Output.Split('\n').Single(l => l.StartsWith("drawing ", StringComparison.Ordinal));
            string[] fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal("1", fields[Array.IndexOf(fields, "board_texture_binds") + 1]);
            // The UI's texts and panels share one smooth page beside the board's: each on a texture of its own made it 19.
            int frameBinds = int.Parse(fields[Array.IndexOf(fields, "frame_texture_binds") + 1], CultureInfo.InvariantCulture);
            Assert.InRange(frameBinds, 1, 2);
            // Covered cards are filled only where they show: a third of the board's picture pixels and more are
            // left out (clear margins alone leave out about a fifth).
            long drawn = long.Parse(fields[Array.IndexOf(fields, "pixels_drawn") + 1], CultureInfo.InvariantCulture);
            long cut = long.Parse(fields[Array.IndexOf(fields, "pixels_cut") + 1], CultureInfo.InvariantCulture);
            Assert.True(cut * 2 > drawn, $"{cut} pixels of the board's pictures left out, {drawn} filled");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
