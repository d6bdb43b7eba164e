using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// A script's <c>settle</c> runs frames until the game is idle: the real executable, headless, on a
/// save folder whose consent is answered, shows in its save file what had happened when it returned.
/// </summary>
public sealed class SettleTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    // As the first line: the start-up has run its course, so the game has begun and is counted.
    [InlineData(1, "settle")]
    [InlineData(1, "settle", "quit")]
    // After a restart the new game has started before the script goes on.
    [InlineData(2, "settle", "key Escape", "settle", "click HomeButton", "settle", "click PlayButton", "settle")]
    public void SettleReturnsOnlyOnceTheGameIsIdle(int games, params string[] lines)
    {
        SaveFile.Write(_dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        string script = Path.Combine(_dir.Path, "settle.script");
        File.WriteAllLines(script, lines);

        var result = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--script", script], Timeout);

        Assert.True(result.ExitCode == 0, result.Error);
        var (ints, _) = SaveFileCheck.Read(_dir.Path);
        Assert.Equal(games, ints.GetValueOrDefault("TOTAL_GAME_COUNT"));
    }
}
