using Doubledeck.Tests.Hardening;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Window;

/// <summary>
/// A scripted run's picture is the same every time: the guide's arrow bobs and moves between two places each second,
/// and the docs' pictures of it must not change when they are made again.
/// </summary>
public sealed class ScriptedPictureTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_same_script_pictures_the_guides_moving_arrow_at_the_same_moment_every_time()
    {
        using var dir = new TempDir();
        string script = Path.Combine(dir.Path, "step.txt");
        File.WriteAllText(script, "settle\nwait 0.6\n");
        var pictures = new List<byte[]>();
        foreach (string run in new[] { "first", "second" })
        {
            string data = Path.Combine(dir.Path, run);
            SaveFile.WriteBoard(data, new Dictionary<string, string>());
            string shot = Path.Combine(dir.Path, run + ".png");
            using var display = VirtualDisplay.Start("1200x2000");
            var result = GameProcess.Run(["--data-dir", data, "--seed", "7", "--window-size", "540x960", "--guide", "--script", script, "--screenshot", shot], TimeSpan.FromSeconds(120), display.Name);
            output.WriteLine(result.Error);
            Assert.True(result.ExitCode == 0, result.Error);
            pictures.Add(File.ReadAllBytes(shot));
        }

        Assert.True(pictures[0].AsSpan().SequenceEqual(pictures[1]), "the two runs of one script drew different pictures");
    }
}
