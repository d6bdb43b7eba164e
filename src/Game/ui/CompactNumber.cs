using System.Globalization;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Numbers for the small round badges: at most four figures (written as everywhere, "1,234"), then thousands, millions and billions
/// ("12k", "3.4M", "2.1B"), cut rather than rounded so a badge never shows more than there is.
/// </summary>
public static class CompactNumber
{
    public static string Format(long value)
    {
        return value switch
        {
            < 10_000 => value.ToString("N0", Tr.Numbers),
            < 1_000_000 => Scaled(value, 1_000, "k"),
            < 1_000_000_000 => Scaled(value, 1_000_000, "M"),
            < 1_000_000_000_000 => Scaled(value, 1_000_000_000, "B"),
            _ => Scaled(value, 1_000_000_000_000, "T"),
        };
    }

    /// <summary>One decimal below ten units ("3.4M"), whole units above ("34M").</summary>
    private static string Scaled(long value, long unit, string suffix)
    {
        long whole = value / unit;
        if (whole >= 10)
        {
            return whole.ToString(CultureInfo.InvariantCulture) + suffix;
        }

        long tenth = value % unit * 10 / unit;
        return whole.ToString(CultureInfo.InvariantCulture) + Tr.Numbers.NumberDecimalSeparator + tenth.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
