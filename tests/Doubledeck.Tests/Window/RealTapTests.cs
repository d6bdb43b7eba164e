using System.Diagnostics;
using Doubledeck.Tests.Hardening;
using Raylib_cs;

namespace Doubledeck.Tests.Window;

/// <summary>
/// A real X client taps the window: xdotool sends each press with its release at once, so both land
/// inside one frame, as a quick click, a touchpad tap or a remote desktop sends them. The consent's
/// YES is clicked so, M and F11 are tapped so, and the save file and the window show that each one counted.
/// </summary>
public sealed class RealTapTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task AClickAndAKeyTapWithinOneFrameCount()
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool), import = DisplayTools.Require(DisplayTools.Import);
        string dir = Directory.CreateTempSubdirectory("doubledeck-tap-").FullName;
        using var display = VirtualDisplay.Start();
        using var game = GameProcess.Start(["--data-dir", dir, "--window-size", "540x960"], display.Name);
        try
        {
            string window = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
            var yes = await WaitForStillYesButton(display, import, window, dir);
            XClient.Run(display, xdotool, "mousemove", "--window", window, yes.X.ToString(), yes.Y.ToString(), "click", "1");
            await WaitForStored(dir, "ConsentActive", 1, game);
            // The game has started once it counts the game; the sound key works from then on.
            await WaitForStored(dir, "TOTAL_GAME_COUNT", 1, game);
            XClient.Run(display, xdotool, "key", "m");
            await WaitForStored(dir, "IsSoundEnable", 0, game);
            // The window's own key is read the same way: a tap of F11 fills the screen.
            XClient.Run(display, xdotool, "key", "F11");
            var clock = Stopwatch.StartNew();
            while (!XClient.Run(display, xdotool, "getwindowgeometry", window).Contains(VirtualDisplay.DefaultScreen, StringComparison.Ordinal))
            {
                Assert.True(clock.Elapsed < Timeout && !game.HasExited, "F11 did not fill the screen");
                await Task.Delay(50);
            }

            game.Signal("TERM");
            var quit = await game.FinishAsync(Timeout);
            Assert.True(quit.ExitCode == 0, quit.Error);
        }
        finally
        {
            game.Kill();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The YES button's centre in window pixels, once the panel has stopped moving (two pictures agree).</summary>
    private static async Task<(int X, int Y)> WaitForStillYesButton(VirtualDisplay display, string import, string window, string dir)
    {
        string picture = Path.Combine(dir, "window.png");
        (int X, int Y)? last = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            XClient.Run(display, import, "-window", window, picture);
            var found = YesCentre(picture);
            if (found != null && found == last)
            {
                return found.Value;
            }

            last = found;
            await Task.Delay(200);
        }

        throw new TimeoutException("the consent question's YES never showed");
    }

    /// <summary>The centre of the answer buttons' blue in the left half (YES stands left of NO), or null when there are too few of them.</summary>
    private static (int X, int Y)? YesCentre(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            long sumX = 0, sumY = 0, count = 0;
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width / 2; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.B > 200 && c.R > 55 && c.R < 105 && c.G > 140 && c.G < 185)
                    {
                        sumX += x;
                        sumY += y;
                        count++;
                    }
                }
            }

            return count < 500 ? null : ((int)(sumX / count), (int)(sumY / count));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static async Task WaitForStored(string dir, string key, int value, GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout && !game.HasExited)
        {
            if (File.Exists(Path.Combine(dir, "prefs.json")))
            {
                try
                {
                    var (ints, _) = SaveFileCheck.Read(dir);
                    if (ints.TryGetValue(key, out int stored) && stored == value)
                    {
                        return;
                    }
                }
                catch (IOException)
                {
                    // Caught between the game's write and its rename: read again.
                }
            }

            await Task.Delay(50);
        }

        Assert.Fail($"the save file never held {key} = {value}");
    }
}
