/*
 * Runs the game as a separate process on a temporary data folder and judges it by exit code,
 * output and error text. Each test first fills the folder, with a bot career or a handwritten
 * save, and then calls Replay; two of them also compare the save's bytes from before and after.
 * xUnit builds a new instance for each case, so no case sees another's folder.
 */
using System.Text.RegularExpressions;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Flow;

/// <summary>Finished games played back from the command line: the same figures the game ended with, and the save left exactly as it was.</summary>
public sealed partial class ReplayTests : IDisposable
{
    /// <summary>
    /// The limit holds for one process, not for a whole test, which may start several.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string SavePath => Path.Combine(_dir.Path, "prefs.json");

    /// <summary>
    /// Counts back from the newest game: 1 is the latest, and 3 is the oldest of three.
    /// </summary>
    private ProcessResult Replay(int back) => GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--replay", back.ToString(System.Globalization.CultureInfo.InvariantCulture)], Timeout);

    /// <summary>
    /// Multiline lets the anchors match at each line, so every game's line in the output is found.
    /// Groups 2 to 4 are score, moves and level.
    /// </summary>
    [GeneratedRegex(@"^game (\d+): score (\d+), moves (\d+), level (\d+)$", RegexOptions.Multiline)]
    private static partial Regex BotLine();

    [Fact]
    public void A_replay_of_a_bot_career_prints_what_the_bot_printed_for_that_game_and_leaves_the_save_byte_for_byte()
    {
        var career = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--bot", "greedy", "--games", "3", "--seed", "1"], Timeout);
        Assert.True(career.ExitCode == 0, career.Error);
        // Rewrites the bot's line in the replay's form, dropping the game number: "game 2: score
        // 340, moves 51, level 1" becomes "replay: score 340, moves 51, level 1".
        var games = BotLine().Matches(career.Output).Select(m => $"replay: score {m.Groups[2].Value}, moves {m.Groups[3].Value}, level {m.Groups[4].Value}").ToArray();
        Assert.Equal(3, games.Length);
        // Taken after the bot has finished and before any replay, so that only the replays can
        // account for a difference.
        byte[] before = File.ReadAllBytes(SavePath);
        var filesBefore = Directory.GetFiles(_dir.Path).Order().ToArray();

        var latest = Replay(1);
        var oldest = Replay(3);

        Assert.True(latest.ExitCode == 0, latest.Error);
        Assert.True(oldest.ExitCode == 0, oldest.Error);
        Assert.Equal(games[2], latest.Output.Trim());
        Assert.Equal(games[0], oldest.Output.Trim());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // Catches a file left beside the save, which comparing the save's bytes would miss.
        Assert.Equal(filesBefore, Directory.GetFiles(_dir.Path).Order().ToArray());
    }

    [Fact]
    public void No_such_game_and_an_unreadable_record_each_exit_2_with_one_line_and_the_other_games_still_play_back()
    {
        // Three finished games in the history, records only for the last two: the oldest was finished before records were kept, and the middle one is damaged.
        string good = "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0";
        // Records line up with the history from its newest end: the good one belongs to "0:1", the
        // damaged one to "200:2", and "100:1" has none.
        SaveFile.Write(_dir.Path, new Dictionary<string, int> { ["STATS_GAMES_PLAYED"] = 3 },
            new Dictionary<string, string> { ["STATS_HISTORY"] = "100:1,200:2,0:1", ["STATS_RECORDS"] = "9;garbage|" + good });
        byte[] before = File.ReadAllBytes(SavePath);

        // From beyond the history to the newest game: the first three must fail, and the last must
        // still play after them.
        var results = new[] { Replay(4), Replay(3), Replay(2), Replay(1) };

        foreach (var result in results[..3])
        {
            Assert.Equal(2, result.ExitCode);
            Assert.Equal("", result.Output);
            Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }

        Assert.Contains("history holds 3", results[0].Error, StringComparison.Ordinal);
        Assert.Contains("no record", results[1].Error, StringComparison.Ordinal);
        Assert.Contains("cannot be read", results[2].Error, StringComparison.Ordinal);
        Assert.True(results[3].ExitCode == 0, results[3].Error);
        Assert.Equal("replay: score 0, moves 1, level 1", results[3].Output.Trim());
        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }

    /// <summary>
    /// The first two rows hold a card above 2048: 1073741824 and 4096 are powers of two, but out of
    /// range. The third has a playable record that ends on 0, while its history entry claims
    /// 154968868.
    /// </summary>
    [Theory]
    [InlineData("0:1", "1;0000000000000001;0,1,0,1,0;1;1073741824////;1073741824.2;-.-.-;0", "is not a power of two from 2 to 2048")]
    [InlineData("0:1", "1;0000000000000001;0,1,0,1,0;1;4096////;4.2;-.-.-;0", "is not a power of two from 2 to 2048")]
    [InlineData("154968868:1", "1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0", "ends on a score of 0 at level 1, not on the 154968868")]
    public void A_record_the_game_could_not_have_written_for_its_entry_is_not_played(string history, string record, string said)
    {
        SaveFile.Write(_dir.Path, new Dictionary<string, int> { ["STATS_GAMES_PLAYED"] = 1 },
            new Dictionary<string, string> { ["STATS_HISTORY"] = history, ["STATS_RECORDS"] = record });

        var result = Replay(1);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal("", result.Output);
        // Assert.Single returns the one line it found, so this checks both that there is a single
        // message and what it says.
        Assert.Contains(said, Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
