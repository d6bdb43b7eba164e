using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// Counters at the int limits, played through by the real game: a 2048 made at the largest multiplier
/// and a save whose level is the smallest int or whose multiplier or score is below what the game writes.
/// Every value the game writes is one it reads back, and
/// the career of the finished game is still there at the next start.
/// </summary>
public sealed class CounterLimitTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("ScoreMultiplexer", int.MaxValue, false)]
    [InlineData("Level", int.MinValue, true)]
    [InlineData("TOTAL_GAME_COUNT", int.MaxValue, false)]
    [InlineData("Score", int.MaxValue - 10, false)]
    [InlineData("ScoreMultiplexer", -5, true)]
    [InlineData("ScoreMultiplexer", 0, true)]
    [InlineData("Score", -44780, true)]
    [InlineData("Coins", -1, true)]
    public void A_game_played_to_its_end_from_a_counter_at_its_limit_leaves_a_save_and_a_career_the_next_start_reads(string key, int value, bool neverWritten)
    {
        // The pile's 1024 fits only stack 4, where it makes a 2048 (which raises the multiplier); the
        // other stacks are full, so the bot's game ends soon after.
        var board = SaveFile.NearlyBlockedBoard();
        board["Stack_4"] = SaveFile.Stack(2, 4, 2, 4, 1024);
        board["_drawer"] = SaveFile.Stack(1024, 4);
        SaveFile.WriteBoard(_dir.Path, board, new Dictionary<string, int> { ["ScoreMultiplexer"] = 1, ["Level"] = 1, [key] = value });

        var played = GameProcess.Run(["--headless", "--seed", "1", "--data-dir", _dir.Path, "--bot", "greedy", "--games", "1"], Timeout);

        Assert.True(played.ExitCode == 0, played.Error);
        if (neverWritten)
        {
            // A value no game writes goes alone, named, and reads as its default.
            Assert.StartsWith($"warn: the saved \"{key}\" is {value}, which the game never writes", played.Error.Trim(), StringComparison.Ordinal);
            Assert.Single(played.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        else
        {
            Assert.Equal("", played.Error);
        }

        var (ints, strings) = SaveFileCheck.Read(_dir.Path);
        Assert.All(ints, pair => Assert.True(pair.Value >= 0, $"{pair.Key} is {pair.Value}"));
        Assert.Equal(1, ints["STATS_GAMES_PLAYED"]);
        Assert.Equal(1, ints["STATS_2048S"]);
        Assert.True(ints["ScoreMultiplexer"] >= 2, $"the multiplier is {ints["ScoreMultiplexer"]}");
        string history = strings["STATS_HISTORY"];
        Assert.Matches(@"^\d+:[1-9]\d*$", history);

        // The next start reads it all: no warning, and the career is the one just written.
        var next = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--frames", "120"], Timeout);

        Assert.True(next.ExitCode == 0, next.Error);
        Assert.Equal("", next.Error);
        var (after, afterStrings) = SaveFileCheck.Read(_dir.Path);
        Assert.Equal(1, after["STATS_GAMES_PLAYED"]);
        Assert.Equal(history, afterStrings["STATS_HISTORY"]);
        Assert.Equal(ints["ScoreMultiplexer"], after["ScoreMultiplexer"]);
    }
}
