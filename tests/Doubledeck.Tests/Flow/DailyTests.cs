/*
 * Runs the daily through a bot in a process whose clock is preset, then reads the "daily" line it
 * prints and the save it leaves. Daily starts one run for a folder and a date, DailyLine finds its
 * line, and Cards cuts off the date and kind so that deals of different dates can be compared.
 * What one run stores decides whether the next is scored or practice, so the order of runs in a
 * folder matters. MainEntries takes the snapshots that show whether the main game was touched.
 */
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// The daily from the command line, under a clock set by faketime: the same date deals the same cards
/// in any save folder, another date others; one scored attempt a date, whatever the clock does; and the
/// main game's entries stay byte for byte what they were.
/// </summary>
public sealed class DailyTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    internal static ProcessResult Daily(string dir, string date)
    {
        // Without faketime the game would run under today's date, so the test is skipped;
        // Assert.Skip throws, and nothing below it runs.
        if (DisplayTools.SkipReason([ClockJumpTests.FakeTime]) != null)
        {
            Assert.Skip($"faketime is not installed, so no date can be set (apt-get install -y faketime; {DisplayTools.RequireVariable}=1 makes this a failure)");
        }

        // The library is preloaded into the game, and the "@" makes its clock start at the given
        // time and run on from there. Noon keeps a short run well away from a change of date. Bot
        // and seed are fixed, so runs differ by folder and date alone.
        var result = GameProcess.Run(["--headless", "--data-dir", dir, "--daily", "--bot", "greedy", "--seed", "1"], Timeout, environment: new Dictionary<string, string?>
        {
            ["LD_PRELOAD"] = ClockJumpTests.FakeTimeLibrary(),
            ["FAKETIME"] = "@" + date + " 12:00:00",
        });
        Assert.True(result.ExitCode == 0, result.Error);
        return result;
    }

    /// <summary>
    /// Single throws unless exactly one such line was printed, so a run that played no daily fails
    /// here.
    /// </summary>
    internal static string DailyLine(ProcessResult result) => result.Output.Split('\n').Single(line => line.StartsWith("daily ", StringComparison.Ordinal));

    /// <summary>The cards the line names, after its date and kind.</summary>
    internal static string Cards(string line) => line[(line.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim();

    [Fact]
    public void One_date_deals_the_same_cards_in_two_fresh_folders_and_the_next_date_others()
    {
        using var other = new TempDir();

        string first = DailyLine(Daily(_dir.Path, "2027-01-03"));
        string second = DailyLine(Daily(other.Path, "2027-01-03"));
        // Played in the folder that already holds the third, so a new date must be dealt anew and
        // scored there too.
        string next = DailyLine(Daily(other.Path, "2027-01-04"));

        Assert.StartsWith("daily 2027-01-03 (scored): ", first, StringComparison.Ordinal);
        Assert.Equal(30, Cards(first).Split(' ').Length);
        Assert.Equal(first, second);
        Assert.StartsWith("daily 2027-01-04 (scored): ", next, StringComparison.Ordinal);
        // The dates alone would make the whole lines differ, so only the cards are compared.
        Assert.NotEqual(Cards(first), Cards(next));
    }

    [Fact]
    public void A_date_is_scored_once_even_with_the_clock_set_back_a_day_and_forward_again()
    {
        // ToArray runs the four dates one after another in the same folder, each on the save the
        // last one left.
        var lines = new[] { "2027-01-03", "2027-01-03", "2027-01-02", "2027-01-03" }.Select(date => DailyLine(Daily(_dir.Path, date))).ToArray();

        Assert.StartsWith("daily 2027-01-03 (scored)", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("daily 2027-01-03 (practice)", lines[1], StringComparison.Ordinal);
        // The 2nd was never played, yet it is practice: it lies before the last scored date, the
        // 3rd.
        Assert.StartsWith("daily 2027-01-02 (practice)", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("daily 2027-01-03 (practice)", lines[3], StringComparison.Ordinal);
        var (ints, _) = SaveFileCheck.Read(_dir.Path);
        // Four runs count as one day, and the date is kept as the number 20270103, which grows
        // with the calendar.
        Assert.Equal(1, ints["DAILY_DAYS"]);
        Assert.Equal(1, ints["DAILY_STREAK"]);
        Assert.Equal(20270103, ints["DAILY_LAST_DATE"]);
        Assert.Equal(ints["DAILY.Score"], ints["DAILY_LAST_SCORE"]);

        string following = DailyLine(Daily(_dir.Path, "2027-01-04"));

        Assert.StartsWith("daily 2027-01-04 (scored)", following, StringComparison.Ordinal);
        (ints, _) = SaveFileCheck.Read(_dir.Path);
        // The day after the last scored one counts again and carries the streak from 1 to 2.
        Assert.Equal(2, ints["DAILY_DAYS"]);
        Assert.Equal(2, ints["DAILY_STREAK"]);
    }

    [Fact]
    public void A_daily_leaves_the_main_game_s_board_score_level_and_multiplier_byte_for_byte()
    {
        SaveFile.WriteBoard(_dir.Path, SaveFile.NearlyBlockedBoard(), new Dictionary<string, int>
        {
            ["Score"] = 21864,
            ["BEST_SCORE"] = 30000,
            ["Level"] = 4,
            ["ScoreMultiplexer"] = 3,
            ["STATS_GAMES_PLAYED"] = 7,
        });
        // One run of the main game first, so its entries are as the game itself writes them.
        var main = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--frames", "5"], Timeout);
        Assert.True(main.ExitCode == 0, main.Error);
        var before = MainEntries();

        // The first run is the scored attempt and the second is practice, so both kinds are
        // covered.
        Daily(_dir.Path, "2027-01-03");
        Daily(_dir.Path, "2027-01-03");

        var after = MainEntries();
        // Lists are compared item by item and in order, so an entry that was added, lost or moved
        // fails as well as a changed one.
        Assert.Equal(before, after);
        // The values written at the start must still be there, which also rules out that the first
        // run had already reset them.
        Assert.Contains("Score=21864", after, StringComparer.Ordinal);
        Assert.Contains("Level=4", after, StringComparer.Ordinal);
        Assert.Contains("ScoreMultiplexer=3", after, StringComparer.Ordinal);
        Assert.Contains(after, e => e.StartsWith("Stack_4=", StringComparison.Ordinal));
    }

    /// <summary>Every entry of the main game and its career (coins and settings are shared), as the file's text has it.</summary>
    private List<string> MainEntries()
    {
        using var document = SaveFile.Read(_dir.Path);
        var entries = new List<string>();
        foreach (string map in (string[])["ints", "strings"])
        {
            foreach (var entry in document.RootElement.GetProperty(map).EnumerateObject())
            {
                if (StoredKeys.OwnedByAGame(entry.Name))
                {
                    // The raw text is kept and not the parsed value, so a number written in
                    // another form would count as a change.
                    entries.Add(entry.Name + "=" + entry.Value.GetRawText());
                }
            }
        }

        // A filter that let nothing through would make both snapshots empty and equal, so the
        // score must be among the entries.
        Assert.Contains(entries, e => e.StartsWith("Score=", StringComparison.Ordinal));
        return entries;
    }
}
