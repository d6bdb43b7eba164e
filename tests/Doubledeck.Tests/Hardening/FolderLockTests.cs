using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>Two games on one save folder: the second one leaves, and the first one's progress is its own.</summary>
public sealed class FolderLockTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("--headless")]
    [InlineData("window")]
    public async Task ASecondGameOnTheFolderSaysSoInOneLineAndExits2WithoutTouchingIt(string secondMode)
    {
        string prefs = Path.Combine(_dir.Path, "prefs.json");
        using var first = GameProcess.Start(["--headless", "--data-dir", _dir.Path, "--seed", "5", "--bot", "greedy", "--games", "100000"]);
        var firstOutput = Task.WhenAll(
            first.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken),
            first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken));
        using (var playing = new CancellationTokenSource(Timeout))
        {
            while (!File.Exists(prefs) || SaveFileCheck.Read(_dir.Path).Strings.Count == 0)
            {
                Assert.False(first.HasExited, "the first game ended early");
                await Task.Delay(20, playing.Token);
            }
        }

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

        GameProcess.Signal(first, "TERM");
        await first.WaitForExitAsync(new CancellationTokenSource(Timeout).Token);
        string[] streams = await firstOutput;
        Assert.True(first.ExitCode == 0, streams[1]);
        var (ints, strings) = SaveFileCheck.Read(_dir.Path);
        Assert.True(ints.GetValueOrDefault("TOTAL_GAME_COUNT") >= 1, "the first game's count of games was lost");
        Assert.Contains(strings.Keys, key => key.StartsWith("Stack_", StringComparison.Ordinal));

        // Once the first game has gone, the folder is free again.
        var after = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--frames", "5"], Timeout);
        Assert.True(after.ExitCode == 0, after.Error);
    }
}
