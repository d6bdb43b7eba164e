/*
 * Checks what CareerStats keeps of finished games in the preferences: the history of scores, a
 * record text for each game and the count of games. AddGame writes them, and History, GamesPlayed
 * and RecordText read them back; ParseHistory, Average and Median work on what they are handed.
 * History runs from oldest to newest, whereas RecordText counts back from the newest, starting at
 * 1. Tests of odd saves change the stored keys directly.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Flow;

public sealed class CareerStatsTests
{
    /// <summary>
    /// For 100, 900 and 200 the average is 1200 / 3 = 400 and the median is the middle one in
    /// order, 200. For 1 and 2 both come to 1.5 and are rounded to 2, not cut to 1.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("500:1", 500, 500)]
    [InlineData("100:1,400:1", 250, 250)]
    [InlineData("100:1,900:2,200:2", 400, 200)]
    [InlineData("1:1,3:1", 2, 2)]
    [InlineData("1:1,2:1", 2, 2)]
    public void Average_and_median_take_the_recent_games(string history, int average, int median)
    {
        var games = CareerStats.ParseHistory(history);
        Assert.Equal(average, CareerStats.Average(games));
        Assert.Equal(median, CareerStats.Median(games));
    }

    [Fact]
    public void Only_the_last_twenty_games_count_towards_the_average_and_median()
    {
        // Five old games of a million points, then twenty of 10 ... 200.
        var games = Enumerable.Repeat(new GameRecord(1_000_000, 1), 5).Concat(Enumerable.Range(1, 20).Select(i => new GameRecord(i * 10, 2))).ToList();
        // (10 + 200) / 2 = 105, and the middle two, 100 and 110, give the same. With the old games
        // counted, the average would be 200,084 and the median 130.
        Assert.Equal(105, CareerStats.Average(games));
        Assert.Equal(105, CareerStats.Median(games));
    }

    [Fact]
    public void The_history_keeps_the_last_hundred_games_and_counts_every_one()
    {
        using var world = TestWorld.Bare();
        for (int i = 1; i <= 130; i++)
        {
            World.Current!.Services.Get<CareerStats>().AddGame(i * 10, i);
        }

        var history = World.Current!.Services.Get<CareerStats>().History;
        Assert.Equal(130, World.Current!.Services.Get<CareerStats>().GamesPlayed);
        Assert.Equal(CareerStats.HistoryLength, history.Count);
        // Of 130 games the first 30 are dropped, so the oldest one left is game 31 with 310.
        Assert.Equal(new GameRecord(310, 31), history[0]);
        Assert.Equal(new GameRecord(1300, 130), history[^1]);
    }

    /// <summary>Records of every length (none, one with the separator, long ones) past the history's hundred, with a save from before records.</summary>
    [Fact]
    public void Each_game_in_the_history_keeps_its_own_record_and_the_oldest_go_with_their_games()
    {
        using var world = TestWorld.Bare(new MemoryPreferenceStore());
        var career = World.Current!.Services.Get<CareerStats>();
        career.AddGame(5, 1);
        career.AddGame(6, 1);
        // Leaves two games in the history with no stored records, so the records written later
        // must still line up with their own games.
        world.World.Prefs.DeleteKey(StoredKeys.Records.Name);
        // Empty for multiples of 9, a text holding the separator for other multiples of 13, else
        // up to 39 equal letters.
        string RecordOf(int i) => i % 9 == 0 ? "" : i % 13 == 0 ? "a|b" : new string((char)('a' + (i % 26)), i % 40);
        for (int i = 1; i <= 130; i++)
        {
            career.AddGame(i * 10, i, RecordOf(i));
            int games = Math.Min(i + 2, CareerStats.HistoryLength);
            for (int back = 1; back <= Math.Min(i, CareerStats.HistoryLength); back++)
            {
                int game = i - back + 1;
                // A text with the separator in it would read back as two records and shift the
                // others, so it is expected back as empty.
                Assert.Equal(game % 13 == 0 ? "" : RecordOf(game), career.RecordText(back));
            }

            Assert.Equal(games, career.History.Count);
        }

        // Null means there is no such game, unlike the empty text of a game without a record.
        Assert.Null(career.RecordText(CareerStats.HistoryLength + 1));
        Assert.Equal(CareerStats.HistoryLength - 1, world.World.Prefs.GetString(StoredKeys.Records.Name).Count(c => c == '|'));
    }

    /// <summary>A hundred games of the longest record the game keeps would outgrow what the save file may hold, and no write would be taken after.</summary>
    [Fact]
    public void A_hundred_of_the_longest_records_still_make_a_save_the_store_writes()
    {
        using var dir = new TempDir();
        using var store = new FilePreferenceStore(dir.Path, new Log(TextWriter.Null));
        using var world = TestWorld.Bare(store);
        var career = world.World.Services.Get<CareerStats>();
        string RecordOf(int i) => new((char)('a' + (i % 26)), PlayRecord.MaxLength);
        for (int i = 1; i <= 130; i++)
        {
            career.AddGame(i, 1, RecordOf(i));
            store.Commit();
            Assert.True(store.CannotSaveReason == null, $"game {i}: {store.CannotSaveReason}");
        }

        // Each record takes MaxLength characters and one separator, so this many whole ones fit.
        // Games further back stay in the history with an empty record.
        int kept = CareerStats.MaxRecordsLength / (PlayRecord.MaxLength + 1);
        Assert.InRange(new FileInfo(store.FilePath).Length, kept * PlayRecord.MaxLength, FilePreferenceStore.MaxFileBytes);
        for (int back = 1; back <= CareerStats.HistoryLength; back++)
        {
            Assert.Equal(back <= kept ? RecordOf(131 - back) : "", career.RecordText(back));
        }

        Assert.Equal(CareerStats.HistoryLength, career.History.Count);
    }

    [Fact]
    public void A_count_at_the_largest_int_stays_there()
    {
        using var world = TestWorld.Bare(new MemoryPreferenceStore());
        // One below the limit: the first game reaches it, and the second must not wrap round to a
        // negative count.
        world.World.Prefs.SetInt(StoredKeys.GamesPlayed.Name, int.MaxValue - 1);

        World.Current!.Services.Get<CareerStats>().AddGame(10, 1);
        World.Current!.Services.Get<CareerStats>().AddGame(10, 1);

        Assert.Equal(int.MaxValue, World.Current!.Services.Get<CareerStats>().GamesPlayed);
    }

    /// <summary>
    /// Entries go when they lack the colon, are empty or negative, or do not fit an int, as
    /// 99999999999 does not. The others keep their order.
    /// </summary>
    [Theory]
    [InlineData("12:3,oops", "12:3")]
    [InlineData("12", "")]
    [InlineData("-5:1,7:2", "7:2")]
    [InlineData("12:3,,4:1", "12:3,4:1")]
    [InlineData("99999999999:1,-2147483648:9,300:4", "300:4")]
    public void Entries_of_a_history_the_game_could_not_have_written_are_left_out_alone_and_said_once(string text, string kept)
    {
        using var world = TestWorld.Bare(new MemoryPreferenceStore());
        world.World.Prefs.SetString(StoredKeys.History.Name, text);

        Assert.Equal(CareerStats.ParseHistory(kept), World.Current!.Services.Get<CareerStats>().History);
        Assert.Single(world.LogLines, line => line.Contains(StoredKeys.History.Name, StringComparison.Ordinal));

        World.Current!.Services.Get<CareerStats>().AddGame(40, 2);
        // Adding a game writes the history anew, so the bad entries are then gone from the store
        // as well.
        Assert.Equal(kept.Length == 0 ? "40:2" : kept + ",40:2", world.World.Prefs.GetString(StoredKeys.History.Name));
    }
}
