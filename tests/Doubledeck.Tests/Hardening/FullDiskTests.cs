using Doubledeck.TestSupport;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A save folder on a disk with no room left: the game plays on, says once that progress can't be
/// saved, and a start after the disk is cleared saves as usual; a picture that does not fit is not
/// left behind cut short, and the run says it failed.
/// </summary>
public sealed class FullDiskTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void A_full_disk_lets_the_games_play_on_and_a_cleared_one_saves_again()
    {
        using var disk = SmallDisk.Mount();
        disk.Fill();

        var full = GameProcess.Run(["--headless", "--data-dir", disk.Path, "--bot", "greedy", "--games", "2", "--seed", "1"], Timeout);

        Assert.True(full.ExitCode == 0, full.Error);
        Assert.Contains("2 games, ", full.Output, StringComparison.Ordinal);
        Assert.Single(full.Error.Split('\n'), line => line.StartsWith("warn: progress can't be saved", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(disk.Path, "prefs.json")));

        disk.Clear();
        var cleared = GameProcess.Run(["--headless", "--data-dir", disk.Path, "--bot", "greedy", "--games", "1", "--seed", "1"], Timeout);

        Assert.True(cleared.ExitCode == 0, cleared.Error);
        Assert.DoesNotContain("warn:", cleared.Error, StringComparison.Ordinal);
        using var saved = SaveFile.Read(disk.Path);
        Assert.True(saved.RootElement.GetProperty("ints").GetProperty("TOTAL_GAME_COUNT").GetInt32() >= 1);
    }

    [WindowFact]
    public void A_screenshot_that_does_not_fit_on_the_disk_fails_the_run_and_leaves_nothing()
    {
        using var disk = SmallDisk.Mount();
        using var elsewhere = new TempDir();
        string script = Path.Combine(elsewhere.Path, "play.script");
        File.WriteAllLines(script, ["settle"]);
        string shot = Path.Combine(disk.Path, "shot.png");
        // The save folder fits (a fresh one is small); the whole picture of the window does not.
        string saves = Path.Combine(disk.Path, "saves");
        Directory.CreateDirectory(saves);
        disk.Fill(leftBytes: 64 * 1024);
        using var display = VirtualDisplay.Start();

        var result = GameProcess.Run(["--data-dir", saves, "--script", script, "--screenshot", shot], Timeout, display.Name);

        Assert.True(result.ExitCode == 1, result.Error);
        Assert.Contains($"could not save the screenshot {shot}", result.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(shot), "a cut-short picture was left");
        Assert.False(File.Exists(shot + ".tmp"), "the picture's temporary file was left");
    }
}
