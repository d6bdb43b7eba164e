/*
 * Holds DailyDeal to written numbers, so a change in its arithmetic that would deal other games
 * for the same dates fails here.
 */
using Doubledeck.Game.Model;

namespace Game.Tests.Model;

/// <summary>The daily seed is plain arithmetic on the UTC date: the values written in the README hold, and neighbouring days deal unlike games.</summary>
public sealed class DailyDealTests
{
    [Theory]
    [InlineData(2027, 1, 3, 3643178617114598178L, 12146440616101225835UL)]
    [InlineData(2027, 1, 4, 1348889646332320372L, 6146290699982510754UL)]
    [InlineData(2028, 2, 29, 3792080678136949382L, 4075985703584526788UL)]
    public void The_seed_and_first_pile_state_of_a_date_are_the_written_ones(int year, int month, int day, long seed, ulong deck)
    {
        var date = new DateOnly(year, month, day);

        Assert.Equal(seed, DailyDeal.Seed(date));
        Assert.Equal(deck, DailyDeal.DeckOf(date).State);
    }

    [Fact]
    public void The_day_is_the_UTC_one_whatever_the_clock_s_zone()
    {
        // 09:30 on the 4th at +13 is 20:30 UTC on the 3rd, and 23:30 on the 2nd at -10 is 09:30
        // UTC on the 3rd.
        var lateInAuckland = new DateTimeOffset(2027, 1, 4, 9, 30, 0, TimeSpan.FromHours(13));
        var earlyInHonolulu = new DateTimeOffset(2027, 1, 2, 23, 30, 0, TimeSpan.FromHours(-10));

        Assert.Equal(new DateOnly(2027, 1, 3), DailyDeal.Today(lateInAuckland));
        Assert.Equal(new DateOnly(2027, 1, 3), DailyDeal.Today(earlyInHonolulu));
    }

    [Fact]
    public void A_year_of_days_deals_a_year_of_different_first_piles()
    {
        var first = new DateOnly(2027, 1, 1);
        // The set drops repeats, so it counts 366 only if no two days share a state. The range
        // runs through 1 January 2028.
        var states = Enumerable.Range(0, 366).Select(d => DailyDeal.DeckOf(first.AddDays(d)).State).ToHashSet();

        Assert.Equal(366, states.Count);
    }
}
