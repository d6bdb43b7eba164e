using Doubledeck.Backend;

namespace Doubledeck.Tests.Window;

/// <summary>The first window and a remembered one, fitted into the usable part of a monitor.</summary>
public sealed class WindowPlacementTests
{
    [Theory]
    // The usual 540 × 960 on a laptop's 1366 × 768: smaller, still portrait, centred, clear of the edges.
    [InlineData(0, 0, 540, 960, 0, 0, 1366, 768, false, false, 398, 708, 484, 30)]
    // On a full-HD monitor it fits as it is.
    [InlineData(0, 0, 540, 960, 0, 0, 1920, 1080, false, false, 540, 960, 690, 60)]
    // The second monitor, right of the first, below a 27-pixel panel.
    [InlineData(0, 0, 540, 960, 1920, 27, 1366, 741, false, false, 384, 683, 2411, 56)]
    // A remembered place that fits stays.
    [InlineData(100, 50, 600, 720, 0, 0, 1280, 1024, true, false, 600, 720, 100, 50)]
    // A remembered size too large for this monitor shrinks, and its place moves so the window stays on it.
    [InlineData(900, 600, 1080, 1920, 0, 0, 1366, 768, true, false, 398, 708, 900, 60)]
    // A size asked for on the command line is kept; a window taller than the area shows its top.
    [InlineData(0, 0, 1080, 1920, 0, 0, 1200, 1000, false, true, 1080, 1920, 60, 0)]
    public void TheWindowFitsTheArea(int x, int y, int width, int height, int ax, int ay, int aw, int ah, bool keepPlace, bool keepSize,
        int fittedWidth, int fittedHeight, int fittedX, int fittedY)
    {
        var fitted = WindowPlacement.Fit(new WindowState(x, y, width, height, false), (ax, ay, aw, ah), keepPlace, keepSize);

        Assert.Equal((fittedWidth, fittedHeight, fittedX, fittedY), (fitted.Width, fitted.Height, fitted.X, fitted.Y));
        if (!keepSize)
        {
            Assert.InRange((float)fitted.Width / fitted.Height, ((float)width / height) - 0.005f, ((float)width / height) + 0.005f);
            Assert.True(fitted.X >= ax && fitted.Y >= ay && fitted.X + fitted.Width <= ax + aw && fitted.Y + fitted.Height <= ay + ah);
        }
    }

    [Theory]
    [InlineData(0, 27, 1366, 741, 0, 27, 1366, 741)]
    // A work area spanning two monitors is cut to the one the window is on.
    [InlineData(0, 0, 3286, 1050, 0, 0, 1366, 768)]
    // No work area, or one that leaves no room: the whole monitor.
    [InlineData(0, 0, 0, 0, 0, 0, 1366, 768)]
    public void TheUsableAreaIsTheMonitorWithinTheWorkArea(int wx, int wy, int ww, int wh, int ux, int uy, int uw, int uh)
    {
        var work = ww > 0 ? (wx, wy, ww, wh) : ((int, int, int, int)?)null;
        Assert.Equal((ux, uy, uw, uh), WindowPlacement.Usable((0, 0, 1366, 768), work));
    }
}
