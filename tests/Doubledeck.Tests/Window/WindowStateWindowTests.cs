using System.Text.Json;

namespace Doubledeck.Tests.Window;

/// <summary>The real game in a window under a virtual display, started twice on one data folder: the window comes back as it was left.</summary>
public sealed class WindowStateWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void ASecondStartReopensAtTheSizeTheFirstLeft()
    {
        string folder = Directory.CreateTempSubdirectory("doubledeck-window-state-").FullName;
        try
        {
            string shot = Path.Combine(folder, "shot.png");
            RunGame("--data-dir", folder, "--window-size", "600x720", "--frames", "3");
            using (var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "window.json"))))
            {
                Assert.Equal(600, saved.RootElement.GetProperty("width").GetInt32());
                Assert.Equal(720, saved.RootElement.GetProperty("height").GetInt32());
                Assert.False(saved.RootElement.GetProperty("fullscreen").GetBoolean());
            }

            var second = RunGame("--data-dir", folder, "--frames", "3", "--screenshot", shot);
            Assert.DoesNotContain("warn:", second.Error, StringComparison.Ordinal);
            Assert.Equal((600, 720), Pictures.Size(shot));

            // A place no monitor shows is forgotten, with one warning, and the usual size comes back.
            File.WriteAllText(Path.Combine(folder, "window.json"), "{\"x\":90000,\"y\":90000,\"width\":600,\"height\":720,\"fullscreen\":false}");
            var third = RunGame("--data-dir", folder, "--frames", "3", "--screenshot", shot);
            Assert.Single(third.Error.Split('\n'), line => line.StartsWith("warn: ", StringComparison.Ordinal) && line.Contains("off every monitor", StringComparison.Ordinal));
            Assert.Equal((540, 960), Pictures.Size(shot));

            // A remembered size beyond the screen opens fitted to it, not as gigabytes of window.
            File.WriteAllText(Path.Combine(folder, "window.json"), "{\"x\":0,\"y\":0,\"width\":16384,\"height\":16384,\"fullscreen\":false}");
            RunGame("--data-dir", folder, "--frames", "3", "--screenshot", shot);
            var (width, height) = Pictures.Size(shot);
            Assert.True(width <= 1280 && height <= 1100, $"the window opened at {width}x{height} on a 1280x1100 screen");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void TheFirstWindowFitsALaptopScreenInItsOwnShape()
    {
        string folder = Directory.CreateTempSubdirectory("doubledeck-window-fit-").FullName;
        try
        {
            string shot = Path.Combine(folder, "shot.png");
            RunOn("1366x768", "--data-dir", folder, "--frames", "3", "--screenshot", shot);
            using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "window.json")));
            var root = saved.RootElement;
            int x = root.GetProperty("x").GetInt32(), y = root.GetProperty("y").GetInt32();
            int width = root.GetProperty("width").GetInt32(), height = root.GetProperty("height").GetInt32();
            Assert.Equal((width, height), Pictures.Size(shot));
            Assert.InRange(width / (float)height, 0.56f, 0.565f);
            // Clear of every edge, and as far from the left as from the right.
            Assert.True(y >= 16 && y + height <= 768 - 16, $"the window spans {y} to {y + height} of 768");
            Assert.InRange(x - (1366 - x - width), -1, 1);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>On a screen tall enough for the usual 540 × 960 window and its margins.</summary>
    private ProcessResult RunGame(params string[] gameArgs) => RunOn("1280x1100", gameArgs);

    private ProcessResult RunOn(string screen, params string[] gameArgs)
    {
        string game = Path.Combine(Path.GetDirectoryName(WindowProbeRunner.ProbeDll())!, "doubledeck.dll");
        var result = WindowProbeRunner.RunOnDisplay([game, .. gameArgs], screen);
        output.WriteLine(result.Output);
        output.WriteLine(result.Error);
        Assert.Equal(0, result.ExitCode);
        return result;
    }
}
