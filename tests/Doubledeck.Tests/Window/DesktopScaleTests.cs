/*
 * Checks the desktop scale twice: as plain arithmetic on given settings, and through the real game
 * on a virtual display. The second test starts the game two times on one data folder, so what the
 * first run leaves there decides the size of the next.
 */
using Doubledeck.Backend;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>The first window on a high-density desktop opens at the desktop's scale; a remembered one keeps its size.</summary>
public sealed class DesktopScaleTests(ITestOutputHelper output)
{
    /// <summary>
    /// At 25.4 mm to the inch, 3840 pixels over 508 mm make 192 dpi, twice the base of 96, so 2.
    /// The first row's size alone would give 1, so GDK_SCALE outranks it; 9 is held to 4.
    /// </summary>
    [Theory]
    [InlineData("2", null, 3840, 1016, 2f)]
    [InlineData(null, "Xft.antialias:\t1\nXft.dpi:\t192\n", 3840, 1016, 2f)]
    [InlineData(null, "Xft.dpi: 144", 1920, 508, 1.5f)]
    [InlineData(null, null, 3840, 508, 2f)]
    [InlineData(null, null, 1920, 508, 1f)]
    [InlineData(null, null, 1920, 0, 1f)]
    [InlineData("0", "Xft.dpi: nonsense", 1920, 5, 1f)]
    [InlineData("9", null, 0, 0, 4f)]
    public void TheScaleComesFromTheFirstThingTheDesktopGives(string? gdkScale, string? resources, int pixels, int millimetres, float scale)
        => Assert.Equal(scale, DesktopScale.From(gdkScale, resources, pixels, millimetres));

    [WindowFact]
    public void AFirstWindowAt192DpiOpensTwiceAsLargeAndARememberedOneKeepsItsSize()
    {
        string folder = Directory.CreateTempSubdirectory("doubledeck-dpi-").FullName;
        try
        {
            string shot = Path.Combine(folder, "shot.png");
            string game = Path.Combine(Path.GetDirectoryName(WindowProbeRunner.ProbeDll())!, "doubledeck.dll");
            using var display = VirtualDisplay.Start("3840x2160");
            var first = WindowProbeRunner.Run("env", ["GDK_SCALE=2", "dotnet", game, "--data-dir", folder, "--frames", "3", "--screenshot", shot], TimeSpan.FromSeconds(60), display.Name);
            output.WriteLine(first.Error);
            Assert.Equal(0, first.ExitCode);
            Assert.Equal((1080, 1920), Pictures.Size(shot));

            // Only the scale changes, to 1, so a size still at 1080 by 1920 comes from the folder.
            var second = WindowProbeRunner.Run("env", ["GDK_SCALE=1", "dotnet", game, "--data-dir", folder, "--frames", "3", "--screenshot", shot], TimeSpan.FromSeconds(60), display.Name);
            Assert.Equal(0, second.ExitCode);
            Assert.Equal((1080, 1920), Pictures.Size(shot));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
