/*
 * Tests the path from a gettext file to the text a player sees. PluralRule turns the header's
 * expression into a form number, PoCatalogue.Parse reads the entries, and Tr looks texts up in the
 * language set by Tr.Scope, with English for what is missing. Malformed rules and lines must throw
 * a FormatException. The last test covers the choice of language from environment variables, which
 * it passes in through a function rather than setting them for the process.
 */
using Doubledeck.Game;
using Doubledeck.Game.Language;

namespace Game.Tests.Language;

/// <summary>The catalogue reads gettext's files as translators write them, picks plural forms by each language's rule and follows the system's language variables.</summary>
public sealed class CatalogueTests
{
    /// <summary>
    /// For 21, n%10 is 1 and n%100 is not 11, so form 0. For 22 the last digit is 2 and n%100 is
    /// 22, so form 1. For 12 the last digit is also 2, but n%100 lies between 10 and 19, so form 2.
    /// </summary>
    private const string Slavic = "nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);";
    /// <summary>
    /// Differs from the rule above at 21: form 0 is for 1 alone, so 21 falls through to form 2,
    /// while 22 still takes form 1.
    /// </summary>
    private const string PolishRule = "nplurals=3; plural=(n==1 ? 0 : n%10>=2 && n%10<=4 && (n%100<12 || n%100>14) ? 1 : 2);";

    [Theory]
    [InlineData(Slavic, new long[] { 1, 21, 101 }, new long[] { 2, 3, 4, 22, 104 }, new long[] { 0, 5, 11, 12, 14, 25, 111, 112 })]
    [InlineData(PolishRule, new long[] { 1 }, new long[] { 2, 4, 22, 104 }, new long[] { 0, 5, 12, 13, 21, 25, 112 })]
    [InlineData("nplurals=2; plural=(n > 1);", new long[] { 0, 1 }, new long[] { 2, 1000 }, new long[0])]
    public void Each_count_takes_the_form_its_language_gives_it(string header, long[] first, long[] second, long[] third)
    {
        // The rule stands on the second header line, so the reader has to find it by its name.
        var rule = PluralRule.FromHeader("Content-Type: text/plain; charset=UTF-8\nPlural-Forms: " + header + "\n")!;

        Assert.All(first, n => Assert.Equal(0, rule.Form(n)));
        Assert.All(second, n => Assert.Equal(1, rule.Form(n)));
        Assert.All(third, n => Assert.Equal(2, rule.Form(n)));
    }

    /// <summary>
    /// In turn: a parenthesis left open, a question mark without its colon, a variable other than
    /// n, and no plural expression.
    /// </summary>
    [Theory]
    [InlineData("nplurals=2; plural=(n != 1;")]
    [InlineData("nplurals=2; plural=n ? 1;")]
    [InlineData("nplurals=2; plural=m == 1;")]
    [InlineData("nplurals=2;")]
    public void A_broken_plural_rule_is_refused(string header) =>
        Assert.Throws<FormatException>(() => PluralRule.FromHeader("Plural-Forms: " + header));

    [Fact]
    public void A_file_gives_its_translations_and_leaves_fuzzy_and_empty_ones_to_English()
    {
        // A raw string, so the backslashes reach the parser as they would from a file and it has
        // to resolve the escapes itself.
        const string File = """
            # a translator's comment
            msgid ""
            msgstr ""
            "Content-Type: text/plain; charset=UTF-8\n"
            "Plural-Forms: nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);\n"

            #: src/Game/ui/GameOverPanel.cs:12
            msgid "GAME OVER"
            msgstr "ИГРА ОКОНЧЕНА"

            msgctxt "thousands separator"
            msgid ","
            msgstr " "

            #, fuzzy
            msgid "SCORE"
            msgstr "СЧЁТ"

            msgid "BEST"
            msgstr ""

            msgid "Say \"hi\"\n"
            "twice"
            msgstr "Скажи \"привет\"\n"
            "дважды"

            msgid "{0} game"
            msgid_plural "{0} games"
            msgstr[0] "{0} игра"
            msgstr[1] "{0} игры"
            msgstr[2] "{0} игр"
            """;
        var texts = PoCatalogue.Parse("ru", File);

        Assert.True(texts.TryGet(null, "GAME OVER", out string title));
        Assert.Equal("ИГРА ОКОНЧЕНА", title);
        Assert.True(texts.TryGet("thousands separator", ",", out string group));
        Assert.Equal(" ", group);
        // The comma was translated under a context, and asking without one must not find it.
        Assert.False(texts.TryGet(null, ",", out _));
        Assert.False(texts.TryGet(null, "SCORE", out _));
        Assert.False(texts.TryGet(null, "BEST", out _));
        // The text was split over two quoted lines; the parser joins them into one key.
        Assert.True(texts.TryGet(null, "Say \"hi\"\ntwice", out string said));
        Assert.Equal("Скажи \"привет\"\nдважды", said);
        // By the file's rule 21 takes form 0, 11 form 2 and 3 form 1.
        Assert.Equal(["{0} игра", "{0} игр", "{0} игры"], new long[] { 21, 11, 3 }.Select(n => texts.Form("{0} game", n)));

        var language = new GameLanguage("ru", "Русский", texts);
        using (Tr.Scope(language))
        {
            Assert.Equal("ИГРА ОКОНЧЕНА", Tr.T("GAME OVER"));
            // The fuzzy entry was dropped in parsing, so the English key itself comes back.
            Assert.Equal("SCORE", Tr.T("SCORE"));
            Assert.Equal("5 игр", Tr.N("{0} game", "{0} games", 5));
            // The sentence has no translation and stays English, yet its number is grouped by the
            // separator the file gives.
            Assert.Equal("1 234 567 points", Tr.F("{0:N0} points", 1234567));
        }

        // Leaving the scope brings back the language from before it.
        Assert.Equal("GAME OVER", Tr.T("GAME OVER"));
    }

    /// <summary>
    /// In turn: a quote never closed, an unknown escape, a string before any keyword, and an
    /// unknown keyword.
    /// </summary>
    [Theory]
    [InlineData("msgid \"a\"\nmsgstr \"b", 2)]
    [InlineData("msgid \"a\"\nmsgstr \"b\\q\"", 2)]
    [InlineData("\"orphan\"", 1)]
    [InlineData("msgid \"a\"\nmsgfoo \"b\"", 2)]
    public void A_line_that_is_not_gettext_is_refused_by_its_number(string text, int line)
    {
        var fault = Assert.Throws<FormatException>(() => PoCatalogue.Parse("xx", text));
        Assert.Contains($"line {line}:", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// LC_ALL goes before LC_MESSAGES and that before LANG, an empty one counting as unset.
    /// LANGUAGE is a list that outranks them, taken up to its first known language: ja:pl:de gives
    /// pl. It is ignored when the locale is C or POSIX. An unlisted region falls back to the same
    /// language, so pt_PT gives pt_BR, and an unknown language to English.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "en")]
    [InlineData("", "", "", "de_DE.UTF-8", "de")]
    [InlineData("", "", "", "de_AT.UTF-8", "de")]
    [InlineData("", "", "", "pt_BR.UTF-8", "pt_BR")]
    [InlineData("", "", "", "pt_PT.UTF-8", "pt_BR")]
    [InlineData("", "", "", "ja_JP.UTF-8", "en")]
    [InlineData("", "ru_RU.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", "ru")]
    [InlineData("", "", "fr_FR.UTF-8", "de_DE.UTF-8", "fr")]
    [InlineData("uk:ru", "de_DE.UTF-8", "", "", "uk")]
    [InlineData("ja:pl:de", "", "", "de_DE.UTF-8", "pl")]
    [InlineData("en_GB:de", "", "", "de_DE.UTF-8", "en")]
    [InlineData("de", "C", "", "", "en")]
    [InlineData("de", "", "", "POSIX", "en")]
    public void The_system_language_comes_from_the_variables_in_gettexts_order(string language, string all, string messages, string lang, string expected)
    {
        var variables = new Dictionary<string, string> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows asks its interface language");

        Assert.Equal(expected, Languages.FromSystem(name => variables.GetValueOrDefault(name)).Code);
    }
}
