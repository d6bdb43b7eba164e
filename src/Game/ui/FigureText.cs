using System.Globalization;

namespace Doubledeck.Game.Ui;

/// <summary>
/// How every number a player reads is written: with the language's mark between thousands ("30,272",
/// "30.272"), which reads at a glance even at ten digits; time in hours and minutes.
/// </summary>
public static class FigureText
{
    public static string Score(int value) => value.ToString("N0", Tr.Numbers);

    public static string Number(long value) => value.ToString("N0", Tr.Numbers);

    /// <summary>As <see cref="Number(long)"/>, written into <paramref name="text"/> (<see cref="MaxNumberLength"/> is room enough); returns the part written.</summary>
    public static ReadOnlySpan<char> Number(long value, Span<char> text)
    {
        value.TryFormat(text, out int written, "N0", Tr.Numbers);
        return text[..written];
    }

    /// <summary>The longest a number is written: "-9,223,372,036,854,775,808".</summary>
    public const int MaxNumberLength = 26;

    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Time(int seconds)
    {
        int minutes = Math.Max(0, seconds) / 60;
        return minutes < 60
            ? Tr.F("{0} min", minutes)
            : Tr.F("{0} h {1:00} min", minutes / 60, minutes % 60);
    }
}
