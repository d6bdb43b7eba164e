/*
 * Plays two bot games in one folder, turns each into a code with --share, and hands the codes to
 * --challenge runs in a second folder. SharedGames does the first half and Challenge the second,
 * so a code exists only once the first folder holds finished games. The last test uses neither and
 * goes straight to arguments that must be refused. Each step is a process of its own, so the
 * folders and the code text are what links them.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Flow;

/// <summary>Challenge codes from the command line: a code made in one save folder plays back in any other to the same line, and a changed code is refused with one line.</summary>
public sealed partial class ChallengeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly TempDir _dir = new();
    private readonly TempDir _friend = new();

    public void Dispose()
    {
        _dir.Dispose();
        _friend.Dispose();
    }

    /// <summary>
    /// Multiline lets ^ and $ match at each line, so the game lines are picked out of the whole
    /// output.
    /// </summary>
    [GeneratedRegex(@"^game (\d+): score (\d+), moves (\d+), level (\d+)$", RegexOptions.Multiline)]
    private static partial Regex BotLine();

    private ProcessResult Challenge(string code) => GameProcess.Run(["--headless", "--data-dir", _friend.Path, "--challenge", code], Timeout);

    /// <summary>Two bot games in the first folder, and the code of each as <c>--share</c> prints it, with the line the game's replay must print.</summary>
    private (string Code, string Line)[] SharedGames()
    {
        var career = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--bot", "greedy", "--games", "2", "--seed", "3"], Timeout);
        Assert.True(career.ExitCode == 0, career.Error);
        // The replay line has no game number, so group 1 is dropped: "game 1: score 50, moves 9,
        // level 2" becomes "replay: score 50, moves 9, level 2".
        var lines = BotLine().Matches(career.Output).Select(m => $"replay: score {m.Groups[2].Value}, moves {m.Groups[3].Value}, level {m.Groups[4].Value}").ToArray();
        return lines.Select((line, i) =>
        {
            var shared = GameProcess.Run(["--data-dir", _dir.Path, "--share", (lines.Length - i).ToString(CultureInfo.InvariantCulture)], Timeout);
            Assert.True(shared.ExitCode == 0, shared.Error);
            return (shared.Output.Trim(), line);
        }).ToArray();
    }

    [Fact]
    public void A_shared_code_taken_in_a_fresh_folder_prints_the_first_folder_s_line_and_leaves_both_folders_as_they_were()
    {
        var games = SharedGames();
        // Read after the --share runs, so the later comparison covers the challenges alone.
        byte[] save = File.ReadAllBytes(Path.Combine(_dir.Path, "prefs.json"));

        foreach (var (code, line) in games)
        {
            Assert.Matches("^[0-9A-Z]{5}(-[0-9A-Z]{1,5})+$", code);
            var taken = Challenge(code);
            Assert.True(taken.ExitCode == 0, taken.Error);
            Assert.Equal(line, taken.Output.Trim());
        }

        Assert.NotEqual(games[0].Code, games[1].Code);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(_dir.Path, "prefs.json")));
        Assert.False(File.Exists(Path.Combine(_friend.Path, "prefs.json")));
    }

    [Fact]
    public void A_code_with_one_character_changed_is_refused_with_exit_2_and_one_line()
    {
        string code = SharedGames()[1].Code;
        int at = code.Length / 2;
        // Steps past a dash: in a code of 11 characters, index 5 is the dash, so index 6 is
        // changed.
        at += code[at] == '-' ? 1 : 0;
        // An 8 replaces a 7, and a 7 anything else, so the character really changes.
        string changed = code[..at] + (code[at] == '7' ? '8' : '7') + code[(at + 1)..];

        var refused = Challenge(changed);

        Assert.Equal(2, refused.ExitCode);
        Assert.Equal("", refused.Output);
        Assert.Equal("doubledeck: the code is damaged: check it letter by letter", refused.Error.Trim());
        Assert.False(File.Exists(Path.Combine(_friend.Path, "prefs.json")));
    }

    [Theory]
    [InlineData(new[] { "--share", "1" }, "no finished game")]
    [InlineData(new[] { "--share", "1", "--bot", "greedy" }, "--share prints a code")]
    [InlineData(new[] { "--headless", "--challenge", "2ABCD-EFGH" }, "newer version")]
    [InlineData(new[] { "--headless", "--challenge", "1ABCD-EF!H" }, "letters and digits only")]
    [InlineData(new[] { "--challenge", "1ABCD", "--daily" }, "--challenge plays")]
    public void What_cannot_be_shared_or_taken_says_so_in_one_line(string[] args, string said)
    {
        var result = GameProcess.Run(["--data-dir", _friend.Path, .. args], Timeout);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(said, result.Error.Split('\n')[0], StringComparison.Ordinal);
    }
}
