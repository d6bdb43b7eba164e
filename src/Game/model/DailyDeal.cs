namespace Doubledeck.Game.Model;

/// <summary>
/// The daily game's deal: one seed a day, the same on every machine, made from the UTC date alone by
/// arithmetic that any program can repeat (never a runtime's string hash, which changes per process).
/// </summary>
public static class DailyDeal
{
    /// <summary>
    /// The day's seed: the date written as the number yyyymmdd, spread by one SplitMix64 step over
    /// its 64 bits. <see cref="Deck.FromSeed"/> spreads it again into the pile's first state.
    /// </summary>
    public static long Seed(DateOnly date)
    {
        ulong z = unchecked((ulong)DateNumber(date) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((long)(z ^ (z >> 31)));
    }

    /// <summary>The pile of the day's game, before its first card.</summary>
    public static Deck DeckOf(DateOnly date) => Deck.FromSeed(Seed(date));

    /// <summary>The date as the save keeps it: 2027-01-03 is 20270103, so later dates are larger numbers.</summary>
    public static int DateNumber(DateOnly date) => (date.Year * 100 + date.Month) * 100 + date.Day;

    /// <summary>The date <see cref="DateNumber"/> wrote; the first day of the calendar for a number no date makes.</summary>
    public static DateOnly FromNumber(int number)
        => DateOnly.TryParseExact(number.ToString("D8", System.Globalization.CultureInfo.InvariantCulture), "yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date)
            ? date
            : DateOnly.MinValue;

    /// <summary>The day a clock reading falls on in UTC, which every player shares.</summary>
    public static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);
}
