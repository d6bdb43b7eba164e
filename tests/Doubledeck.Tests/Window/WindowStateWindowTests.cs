using System.Text.Json;
using Raylib_cs;
using Xunit.Abstractions;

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
            Assert.Equal((600, 720), PictureSize(shot));

            // A place no monitor shows is forgotten, with one warning, and the usual size comes back.
            File.WriteAllText(Path.Combine(folder, "window.json"), "{\"x\":90000,\"y\":90000,\"width\":600,\"height\":720,\"fullscreen\":false}");
            var third = RunGame("--data-dir", folder, "--frames", "3", "--screenshot", shot);
            Assert.Single(third.Error.Split('\n'), line => line.StartsWith("warn: ", StringComparison.Ordinal) && line.Contains("off every monitor", StringComparison.Ordinal));
            Assert.Equal((540, 960), PictureSize(shot));

            // A remembered size beyond the screen opens fitted to it, not as gigabytes of window.
            File.WriteAllText(Path.Combine(folder, "window.json"), "{\"x\":0,\"y\":0,\"width\":16384,\"height\":16384,\"fullscreen\":false}");
            RunGame("--data-dir", folder, "--frames", "3", "--screenshot", shot);
            var (width, height) = PictureSize(shot);
            Assert.True(width <= 1280 && height <= 1024, $"the window opened at {width}x{height} on a 1280x1024 screen");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private ProcessResult RunGame(params string[] gameArgs)
    {
        string game = Path.Combine(Path.GetDirectoryName(WindowProbeRunner.ProbeDll())!, "doubledeck.dll");
        var result = WindowProbeRunner.RunOnDisplay([game, .. gameArgs]);
        output.WriteLine(result.Output);
        output.WriteLine(result.Error);
        Assert.Equal(0, result.ExitCode);
        return result;
    }

    private static (int Width, int Height) PictureSize(string path)
    {
        Assert.True(File.Exists(path), "the screenshot was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
