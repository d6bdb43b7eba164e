using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;

namespace Game.Tests.Flow;

public sealed class CareerStatsTests
{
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
        Assert.Equal(new GameRecord(310, 31), history[0]);
        Assert.Equal(new GameRecord(1300, 130), history[^1]);
    }

    [Fact]
    public void A_count_at_the_largest_int_stays_there()
    {
        using var world = TestWorld.Bare(new MemoryPreferenceStore());
        world.World.Prefs.SetInt(StoredKeys.GamesPlayed.Name, int.MaxValue - 1);

        World.Current!.Services.Get<CareerStats>().AddGame(10, 1);
        World.Current!.Services.Get<CareerStats>().AddGame(10, 1);

        Assert.Equal(int.MaxValue, World.Current!.Services.Get<CareerStats>().GamesPlayed);
    }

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
        Assert.Equal(kept.Length == 0 ? "40:2" : kept + ",40:2", world.World.Prefs.GetString(StoredKeys.History.Name));
    }
}
