using System.Globalization;

namespace Doubledeck.Game.Language;

/// <summary>A language the game speaks: its code, its own name, and its texts (null for English, whose texts are the keys).</summary>
public sealed record GameLanguage(string Code, string Name, PoCatalogue? Texts)
{
    public NumberFormatInfo Numbers { get; } = NumbersOf(Texts);

    // The few number rules the game needs come from the catalogue, so the runtime needs no locale data.
    private static NumberFormatInfo NumbersOf(PoCatalogue? texts)
    {
        var numbers = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        if (texts != null)
        {
            if (texts.TryGet(Tr.ThousandsContext, ",", out string group))
            {
                numbers.NumberGroupSeparator = group;
            }

            if (texts.TryGet(Tr.DecimalContext, ".", out string mark))
            {
                numbers.NumberDecimalSeparator = mark;
            }
        }

        return NumberFormatInfo.ReadOnly(numbers);
    }
}

/// <summary>
/// The languages the game carries (its <c>.po</c> files, built into the game), and the one the
/// system asks for: <c>LANGUAGE</c>, <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c> as gettext reads
/// them, or on Windows the user's interface language (which the window's host asks the system for).
/// </summary>
public static class Languages
{
    public static readonly GameLanguage English = new("en", "English", null);

    private static readonly Lazy<IReadOnlyList<GameLanguage>> LoadedAll = new(Load);
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>English first, then the translations in the order of their codes.</summary>
    public static IReadOnlyList<GameLanguage> All => LoadedAll.Value;

    /// <summary>The language of that code ("de", "pt_BR", "pt-BR.UTF-8"), else one of its main language ("de_AT" → "de"), else null.</summary>
    public static GameLanguage? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        string name = code.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        name = (cut >= 0 ? name[..cut] : name).Replace('-', '_');
        if (name.Length == 0)
        {
            return null;
        }

        var exact = All.FirstOrDefault(l => string.Equals(l.Code, name, StringComparison.OrdinalIgnoreCase));
        if (exact != null)
        {
            return exact;
        }

        string main = name.Split('_')[0];
        return All.FirstOrDefault(l => string.Equals(l.Code, main, StringComparison.OrdinalIgnoreCase))
            ?? All.FirstOrDefault(l => l.Code.StartsWith(main + "_", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The language the system asks for, from the variables in gettext's order (<c>LANGUAGE</c> is a
    /// list of choices, passed over when the locale is plain C); English when it asks for none we have.
    /// </summary>
    public static GameLanguage FromSystem(Func<string, string?> variable, string? windowsLanguage = null)
    {
        if (OperatingSystem.IsWindows())
        {
            return IsEnglish(windowsLanguage ?? "en") ? English : Find(windowsLanguage) ?? English;
        }

        string? locale = LocaleVariables.Select(variable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
        if (locale is "C" or "POSIX")
        {
            return English;
        }

        foreach (string choice in (variable("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (IsEnglish(choice))
            {
                return English;
            }

            if (Find(choice) is { } found)
            {
                return found;
            }
        }

        return Find(locale) ?? English;
    }

    private static bool IsEnglish(string code) => code.Equals("en", StringComparison.OrdinalIgnoreCase) || code.StartsWith("en_", StringComparison.OrdinalIgnoreCase) || code.StartsWith("en.", StringComparison.OrdinalIgnoreCase) || code.StartsWith("en-", StringComparison.OrdinalIgnoreCase);

    private static List<GameLanguage> Load()
    {
        var assembly = typeof(Languages).Assembly;
        var loaded = new List<GameLanguage> { English };
        foreach (string resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith("po/", StringComparison.Ordinal) && n.EndsWith(".po", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            string code = resource["po/".Length..^".po".Length];
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            var texts = PoCatalogue.Parse(code, reader.ReadToEnd());
            texts.TryGet(Tr.LanguageNameContext, "English", out string name);
            loaded.Add(new GameLanguage(code, name, texts));
        }

        return loaded;
    }
}
