using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>Two games on one save folder: the second one leaves, and the first one's progress is its own.</summary>
public sealed class FolderLockTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("--headless")]
    [InlineData("window")]
    public async Task ASecondGameOnTheFolderSaysSoInOneLineAndExits2WithoutTouchingIt(string secondMode)
    {
        using var first = await StartFirstGame();

        // Headless, or in a window (which a second game must not even open).
        string[] second = secondMode == "--headless"
            ? ["--headless", "--data-dir", _dir.Path, "--frames", "600"]
            : ["--data-dir", _dir.Path, "--frames", "600", "--window-size", "300x500"];
        var result = GameProcess.Run(second, Timeout, display: ":no-such-display");
        output.WriteLine(result.Error);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal("", result.Output);
        Assert.Equal($"doubledeck: another game is using the save folder {_dir.Path}", result.Error.TrimEnd('\n'));
        Assert.False(File.Exists(Path.Combine(_dir.Path, "window.json")));
        Assert.False(first.HasExited, "the second game ended the first");

        first.Signal("TERM");
        var quit = await first.FinishAsync(Timeout);
        Assert.True(quit.ExitCode == 0, quit.Error);
        var (ints, strings) = SaveFileCheck.Read(_dir.Path);
        Assert.True(ints.GetValueOrDefault("TOTAL_GAME_COUNT") >= 1, "the first game's count of games was lost");
        // The bot may have just finished a game, whose next board starts with its stacks empty.
        Assert.True(strings.Keys.Any(key => key.StartsWith("Stack_", StringComparison.Ordinal)) || strings.ContainsKey("STATS_HISTORY"),
            "neither the first game's board nor its finished games were saved");

        // Once the first game has gone, the folder is free again.
        var after = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--frames", "5"], Timeout);
        Assert.True(after.ExitCode == 0, after.Error);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    public async Task SomethingPlantedAsTheLockFileNeitherLetsASecondGameInNorIsOpened(string planted)
    {
        using var elsewhere = new TempDir();
        string victim = Path.Combine(elsewhere.Path, "victim");
        File.WriteAllText(victim, "not the game's");
        string lockFile = Path.Combine(_dir.Path, "session.lock");
        if (planted == "folder")
        {
            Directory.CreateDirectory(lockFile);
        }
        else
        {
            File.CreateSymbolicLink(lockFile, victim);
        }

        using var first = await StartFirstGame();
        var second = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--frames", "600"], Timeout);

        Assert.True(second.ExitCode == 2, $"a second game ran beside the first (exit {second.ExitCode}): {second.Error}");
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // Nothing holds the link's target: the game never opened it.
        using (new FileStream(victim, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Fact]
    public async Task AFolderRemovedUnderARunningGameIsTakenAgainBeforeTheGameWritesIntoIt()
    {
        using var first = await StartFirstGame();
        // Moved away whole in one step, then removed: a removal file by file could catch the game between
        // two of its writes, and remove the folder it had just made again as well.
        using var elsewhere = new TempDir();
        Directory.Move(_dir.Path, Path.Combine(elsewhere.Path, "removed"));

        var watch = new SaveWatch(_dir.Path);
        await first.WaitUntil(() => watch.Look(), Timeout, "a write into the folder made again");
        var second = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--frames", "600"], Timeout);

        Assert.True(second.ExitCode == 2, $"a second game ran beside the first (exit {second.ExitCode}): {second.Error}");
        first.Signal("TERM");
        var quit = await first.FinishAsync(Timeout);
        Assert.True(quit.ExitCode == 0, quit.Error);
        Assert.Contains("was removed or replaced while the game ran; the game took the new one", Assert.Single(quit.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.True(SaveFileCheck.Read(_dir.Path).Ints.GetValueOrDefault("TOTAL_GAME_COUNT") >= 1);
    }

    /// <summary>A greedy bot that plays on for hours, once its first write is in the folder.</summary>
    private async Task<GameProcess> StartFirstGame()
    {
        var first = GameProcess.Start(["--headless", "--data-dir", _dir.Path, "--seed", "5", "--bot", "greedy", "--games", "100000"]);
        try
        {
            var watch = new SaveWatch(_dir.Path);
            await first.WaitUntil(() => watch.Look() && watch.Ints.ContainsKey("TOTAL_GAME_COUNT"), Timeout, "the first game's first write");
            return first;
        }
        catch
        {
            first.Dispose();
            throw;
        }
    }
}
