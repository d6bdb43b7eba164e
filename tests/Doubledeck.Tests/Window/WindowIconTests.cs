using System.Globalization;
using Doubledeck.Game.Art;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The game's window carries its icon, the picture the task bar and the window list show, and the
/// class a dock matches with the menu entry.
/// </summary>
public sealed class WindowIconTests
{
    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Xprop])]
    public void TheWindowCarriesTheGamesIconAtSeveralSizesAndTheMenuEntrysClass()
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool), xprop = DisplayTools.Require(DisplayTools.Xprop);
        string dir = Directory.CreateTempSubdirectory("doubledeck-icon-").FullName;
        using var display = VirtualDisplay.Start();
        using var game = GameProcess.Start(["--data-dir", dir, "--frames", "600"], display.Name);
        try
        {
            string window = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
            // Plain numbers: width, height, then that many ARGB pixels, for each size in turn.
            string[] values = XClient.Run(display, xprop, "-notype", "-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON")
                .Split('=', 2)[1].Split(',', StringSplitOptions.TrimEntries);
            var sizes = new List<int>();
            for (int i = 0; i + 1 < values.Length; i += 2 + (sizes[^1] * sizes[^1]))
            {
                sizes.Add(int.Parse(values[i], CultureInfo.InvariantCulture));
                Assert.Equal(values[i], values[i + 1]);
                // The middle pixel is opaque and matches the game's own picture at that size.
                int size = sizes[^1];
                uint argb = uint.Parse(values[i + 2 + ((size / 2 * size) + (size / 2))], CultureInfo.InvariantCulture);
                byte[] own = AppIcon.Pixels(size);
                int o = ((size / 2 * size) + (size / 2)) * 4;
                Assert.Equal(((uint)own[o + 3] << 24) | ((uint)own[o] << 16) | ((uint)own[o + 1] << 8) | own[o + 2], argb);
            }

            Assert.Contains(16, sizes);
            Assert.Contains(128, sizes);

            // WM_CLASS(STRING) = "instance", "class": docks match the class with the entry's StartupWMClass.
            string wmClass = XClient.Run(display, xprop, "-id", window, "WM_CLASS").Split('=', 2)[1].Split(',')[1].Trim().Trim('"');
            string entry = File.ReadAllText(Path.Combine(WindowProbeRunner.RepoRoot, "packaging", "org.doubledeck.Doubledeck.desktop"));
            Assert.Contains($"\nStartupWMClass={wmClass}\n", entry, StringComparison.Ordinal);
        }
        finally
        {
            game.Kill();
            Directory.Delete(dir, recursive: true);
        }
    }
}
