/*
 * Runs the probe program for 20 frames and judges its screenshot by the points the probe itself
 * printed. Standard output links the two halves: a seven-field line gives a kind of check, a
 * label, a position and a colour, and CheckPicture samples the picture there. Average and HasWhite
 * read the pixels, and Near compares colours channel by channel on a scale of 0 to 1. The finally
 * blocks release the native image and delete the folder even when a check fails.
 */
using System.Globalization;
using Raylib_cs;

namespace Doubledeck.Tests.Window;

/// <summary>
/// Opens the real window under a virtual display, draws a board of cards and a little UI, and checks
/// the screenshot for what a player would see: each card in its face colour, numbers in white, the
/// backdrop drawn over the clear colour, and a card turned about the up axis narrowed to an edge.
/// </summary>
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The allowed difference per channel, about 25 of 255 levels. The checks that a colour is
    /// absent use a wider 0.25, so they demand a clear difference.
    /// </summary>
    private const float Tolerance = 0.1f;

    [WindowFact]
    public void ScreenshotShowsTheCardsInTheirColours()
    {
        string folder = Directory.CreateTempSubdirectory("doubledeck-window-").FullName;
        try
        {
            string shot = Path.Combine(folder, "shot.png");
            var result = WindowProbeRunner.RunProbe("game", "--frames", "20", "--screenshot", shot);
            // Both streams are logged before the first assertion, so a failed run still shows what
            // the probe said.
            output.WriteLine(result.Output);
            output.WriteLine(result.Error);
            Assert.Equal(0, result.ExitCode);
            Assert.Contains("quit FrameLimit", result.Output, StringComparison.Ordinal);
            // Only the game's own log lines reach the terminal: no audio or graphics library chatter.
            foreach (string line in Lines(result.Error))
            {
                Assert.Matches("^(info|warn): ", line);
            }

            Assert.True(File.Exists(shot), "the screenshot was not written");
            CheckPicture(shot, result.Output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Points come in a layout 540 wide and are scaled to the picture: at 1080 pixels wide the
    /// scale is 2, and point (100, 200) is sampled at (200, 400). The width's factor also serves y,
    /// so the picture must keep the layout's proportions.
    /// </summary>
    private static void CheckPicture(string shot, string report)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot does not load");
            float scale = image.Width / 540f;
            int checkedPoints = 0;
            foreach (string line in Lines(report))
            {
                string[] f = line.Split(' ');
                // The report mixes points with other lines, such as the quit reason, which are
                // passed over here. Fields are split at single spaces, so a label containing a
                // space would make its point drop out unnoticed.
                if (f.Length != 7 || f[0] is not ("expect" or "notcard" or "backdrop" or "text"))
                {
                    continue;
                }

                int x = (int)(Parse(f[2]) * scale), y = (int)(Parse(f[3]) * scale);
                var wanted = (R: Parse(f[4]), G: Parse(f[5]), B: Parse(f[6]));
                var seen = Average(image, x, y, 1);
                string where = $"{f[1]} at ({x}, {y}): saw {seen}, reference {wanted}";
                switch (f[0])
                {
                    case "expect":
                        Assert.True(Near(seen, wanted, Tolerance), "colour differs at " + where);
                        break;
                    case "notcard":
                        // Here the reference is the colour that must be gone; one channel more
                        // than 0.25 away is enough to pass.
                        Assert.False(Near(seen, wanted, 0.25f), "the turned card is not narrowed at " + where);
                        break;
                    case "backdrop":
                        Assert.False(Near(seen, wanted, 0.25f), "the clear colour shows through the backdrop at " + where);
                        // A sum below 0.9 means the three channels average less than 0.3.
                        Assert.True(seen.R + seen.G + seen.B < 0.9f, "the backdrop is not dark at " + where);
                        break;
                    case "text":
                        // Glyph strokes may miss the exact point, so a box of 80 by 24 layout
                        // units around it is searched instead of using the sampled average.
                        Assert.True(HasWhite(image, x, y, (int)(40 * scale), (int)(12 * scale)), "no white glyphs near " + where);
                        break;
                }

                checkedPoints++;
            }

            // Keeps the test from passing on nothing: if the report's format changed, the loop
            // would skip the lines and no colour would be compared.
            Assert.True(checkedPoints >= 30, $"the probe reported only {checkedPoints} points");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Takes the mean of a square of side 2 * radius + 1, nine pixels for radius 1, which evens out
    /// a single odd pixel. Coordinates are clamped, so near a border the edge pixels count more
    /// than once and nothing outside the image is read.
    /// </summary>
    private static (float R, float G, float B) Average(Image image, int cx, int cy, int radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
        {
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                var c = Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
                r += c.R / 255f;
                g += c.G / 255f;
                b += c.B / 255f;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// One pixel with all three channels above 235 settles it, so antialiased edges around a glyph
    /// do no harm.
    /// </summary>
    private static bool HasWhite(Image image, int cx, int cy, int halfWidth, int halfHeight)
    {
        for (int y = cy - halfHeight; y <= cy + halfHeight; y++)
        {
            for (int x = cx - halfWidth; x <= cx + halfWidth; x++)
            {
                var c = Raylib.GetImageColor(image, Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
                if (c.R > 235 && c.G > 235 && c.B > 235)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Near((float R, float G, float B) a, (float R, float G, float B) b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The invariant culture reads "0.5" the same way whatever the machine's locale.
    /// </summary>
    private static float Parse(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
