using System.Globalization;
using Doubledeck.Game.Language;

namespace Doubledeck.Game;

/// <summary>
/// Every text the player reads goes through here, its English as the key: <see cref="T"/> for a text,
/// <see cref="N"/> for one that names a count, <see cref="F"/> for one with figures in it. A text the
/// chosen language lacks reads in English. It stands in the game's root namespace so every part of
/// the game reaches it without a using.
/// </summary>
public static class Tr
{
    /// <summary>The contexts of the catalogue's entries that are rules rather than texts.</summary>
    public const string ThousandsContext = "thousands separator";
    public const string DecimalContext = "decimal mark";
    public const string LanguageNameContext = "the language's own name";

    private static readonly AsyncLocal<GameLanguage?> Scoped = new();
    private static GameLanguage _process = Languages.English;

    public static GameLanguage Current => Scoped.Value ?? _process;

    /// <summary>The numbers' separators of the language in use.</summary>
    public static NumberFormatInfo Numbers => Current.Numbers;

    /// <summary>Makes the language the game's; within a <see cref="Scope"/>, that scope's alone.</summary>
    public static void Use(GameLanguage language)
    {
        if (Scoped.Value != null)
        {
            Scoped.Value = language;
        }
        else
        {
            _process = language;
        }
    }

    /// <summary>A language for this flow of work alone (a test's world among others running at once), until disposed.</summary>
    public static IDisposable Scope(GameLanguage language)
    {
        var before = Scoped.Value;
        Scoped.Value = language;
        return new Restore(() => Scoped.Value = before);
    }

    /// <summary>Marks a text kept before it is shown (in a table made once) for the catalogue; <see cref="T"/> translates it where it is shown.</summary>
    public static string M(string english) => english;

    public static string T(string english) => Current.Texts is { } texts && texts.TryGet(null, english, out string text) ? text : english;

    /// <summary>A text in a context that tells it apart from the same English elsewhere.</summary>
    public static string P(string context, string english) => Current.Texts is { } texts && texts.TryGet(context, english, out string text) ? text : english;

    /// <summary>The form of the text that fits <paramref name="count"/>, its <c>{0}</c> the count written as numbers are.</summary>
    public static string N(string singular, string plural, long count)
    {
        string form = Current.Texts?.Form(singular, count) ?? (count == 1 ? singular : plural);
        return string.Format(Numbers, form, count);
    }

    /// <summary>The text with its <c>{0}</c>, <c>{1}</c>, … filled, numbers written as the language writes them.</summary>
    public static string F(string english, params object?[] values) => string.Format(Numbers, T(english), values);

    private sealed class Restore(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }
}
