/*
 * Reads .po text line by line into a dictionary of translations and answers lookups from it. Parse
 * gathers the lines of one entry in a PoEntry; its local Finish then takes the plural rule from
 * the header entry, stores the forms of a usable entry or drops the rest, and begins a blank one.
 * Unquote decodes each quoted string before it is added. Key builds the dictionary key for both
 * storing and looking up, so the two sides must keep using it alike.
 */
using System.Text;

namespace Doubledeck.Game.Language;

/// <summary>
/// One language's texts, read from a gettext <c>.po</c> file: the English text (with its context, if
/// any) leads to the translation, and each plural text to its forms, chosen by the file's own plural rule.
/// Fuzzy and empty entries count as untranslated, so their English shows.
/// </summary>
public sealed class PoCatalogue
{
    // gettext's own separator between a context and its text.
    private const char ContextEnd = '\u0004';

    /// <summary>
    /// Each array holds at least one form, and none of them null or empty: Finish stores nothing
    /// else. TryGet relies on this when it reads the first form unchecked.
    /// </summary>
    private readonly Dictionary<string, string[]> _entries;

    private PoCatalogue(string code, Dictionary<string, string[]> entries, PluralRule plural)
    {
        Code = code;
        _entries = entries;
        Plural = plural;
    }

    /// <summary>The language's code, as the file is named: "de", "pt_BR".</summary>
    public string Code { get; }

    public PluralRule Plural { get; }

    /// <summary>The entries that have a translation.</summary>
    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>
    /// A null context gives the bare English, while an empty one still adds the separator, so the
    /// two are different keys.
    /// </summary>
    public static string Key(string? context, string english) => context == null ? english : context + ContextEnd + english;

    /// <summary>
    /// The out value is usable either way: on a miss it is the English passed in.
    /// </summary>
    public bool TryGet(string? context, string english, out string translation)
    {
        if (_entries.TryGetValue(Key(context, english), out var forms))
        {
            translation = forms[0];
            return true;
        }

        translation = english;
        return false;
    }

    /// <summary>The form for <paramref name="count"/>, or null when the entry is untranslated.</summary>
    public string? Form(string english, long count) =>
        _entries.TryGetValue(english, out var forms) ? forms[Math.Clamp(Plural.Form(count), 0, forms.Length - 1)] : null;

    /// <summary>The translations as written in the file, forms and all, by their key.</summary>
    public IReadOnlyList<string> Forms(string key) => _entries.TryGetValue(key, out var forms) ? forms : [];

    /// <summary>Reads a whole file; a line it cannot read throws <see cref="FormatException"/> naming that line.</summary>
    public static PoCatalogue Parse(string code, string text)
    {
        var entries = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Stands until a header entry brings its own rule.
        var plural = PluralRule.English;
        var entry = new PoEntry();
        string? field = null;
        int lineNumber = 0;

        // Closes the entry being read and starts the next. It must run before any line of a new
        // entry is added, or the two would run together.
        void Finish()
        {
            // Comments or blank lines alone leave no msgid, so there is nothing to store; the
            // flags gathered so far go with the dropped entry.
            if (entry.Id == null)
            {
                entry = new PoEntry();
                return;
            }

            // An empty msgid without a context is the file's header, whose text is its msgstr. It
            // is tested before the fuzzy flag, so a header marked fuzzy still sets the plural
            // rule. Unquote has already turned \n into real line breaks, which FromHeader splits
            // on.
            if (entry.Id.Length == 0 && entry.Context == null)
            {
                plural = PluralRule.FromHeader(entry.Strings.GetValueOrDefault(0) ?? "") ?? plural;
            }
            else if (!entry.Fuzzy && !entry.Obsolete && entry.Strings.Count > 0 && entry.Strings.Values.All(s => s.Length > 0))
            {
                // Sized by the highest index, not by the number of strings, so a gap shows as
                // null: msgstr[0] and msgstr[2] make three places with the middle one null, and
                // the entry is then left out.
                var forms = new string[entry.Strings.Keys.Max() + 1];
                foreach (var (index, value) in entry.Strings)
                {
                    forms[index] = value;
                }

                if (forms.All(f => f != null))
                {
                    // A later entry with the same key replaces the earlier one.
                    entries[Key(entry.Context, entry.Id)] = forms;
                }
            }

            entry = new PoEntry();
            field = null;
        }

        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0)
            {
                Finish();
                continue;
            }

            if (line.StartsWith("#~", StringComparison.Ordinal))
            {
                entry.Obsolete = true;
                continue;
            }

            if (line.StartsWith('#'))
            {
                // A comment belongs to the entry after it, so one that follows a msgid closes the
                // entry being read. Otherwise a fuzzy flag meant for the next entry would land on
                // this one.
                if (entry.Id != null && field != null)
                {
                    Finish();
                }

                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal))
                {
                    entry.Fuzzy = true;
                }

                continue;
            }

            if (line.StartsWith('"'))
            {
                if (field == null)
                {
                    throw new FormatException($"{code}.po line {lineNumber}: a string that continues nothing");
                }

                // Continues the string of the last keyword, as long texts are split over lines:
                // msgid "" followed by "Hello " and "world" gives "Hello world".
                entry.Append(field, Unquote(line, code, lineNumber));
                continue;
            }

            int space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space < 0)
            {
                throw new FormatException($"{code}.po line {lineNumber}: no string after the keyword");
            }

            string keyword = line[..space];
            string value = Unquote(line[(space + 1)..].TrimStart(), code, lineNumber);
            // Entries may follow one another without a blank line, so a new msgctxt or msgid also
            // closes an entry that already has its id. A msgid right after its msgctxt finds no id
            // yet and stays in the same entry.
            if ((keyword == "msgctxt" || (keyword == "msgid" && entry.Context == null)) && entry.Id != null)
            {
                Finish();
            }

            // Only keywords accepted here reach Append. For "msgstr[2]", nine characters long, the
            // span starts at 7 and is one long, giving 2. The limit of 10 also bounds the array
            // Finish allocates.
            field = keyword switch
            {
                "msgctxt" or "msgid" or "msgid_plural" or "msgstr" => keyword,
                _ when keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']')
                    && int.TryParse(keyword.AsSpan(7, keyword.Length - 8), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < 10 => keyword,
                _ => throw new FormatException($"{code}.po line {lineNumber}: unknown keyword {keyword}"),
            };
            entry.Append(field, value);
        }

        // The last entry may end with the text, with no blank line to close it.
        Finish();
        return new PoCatalogue(code, entries, plural);
    }

    /// <summary>
    /// Takes off the outer quotes and resolves the escapes \n, \t, \" and \\; any other escape
    /// throws. The code and line number serve only the messages.
    /// </summary>
    private static string Unquote(string quoted, string code, int lineNumber)
    {
        // The length test keeps a lone quote from passing as both the opening and the closing one.
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
        {
            throw new FormatException($"{code}.po line {lineNumber}: a string must stand in double quotes");
        }

        var text = new StringBuilder(quoted.Length);
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '"')
            {
                throw new FormatException($"{code}.po line {lineNumber}: a double quote inside a string needs a backslash");
            }

            if (c != '\\')
            {
                text.Append(c);
                continue;
            }

            // Steps onto the escaped character. Reaching the last position means the backslash
            // stands before the closing quote, so the string has no real end.
            if (++i >= quoted.Length - 1)
            {
                throw new FormatException($"{code}.po line {lineNumber}: a string ends in a backslash");
            }

            text.Append(quoted[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new FormatException($"{code}.po line {lineNumber}: unknown escape \\{quoted[i]}"),
            });
        }

        return text.ToString();
    }

    /// <summary>
    /// One entry while it is being read. A null Context or Id means its keyword has not come yet,
    /// which differs from an empty one: an empty Id marks the header.
    /// </summary>
    private sealed class PoEntry
    {
        public string? Context;
        public string? Id;
        public string? IdPlural;
        public bool Fuzzy;
        public bool Obsolete;
        /// <summary>
        /// Keyed by form index; a plain msgstr counts as form 0, so texts with and without plurals
        /// are stored alike.
        /// </summary>
        public readonly Dictionary<int, string> Strings = new();

        /// <summary>
        /// Adds to what the field already holds, so the keyword's own line and its continuation
        /// lines go through the same path. The first call turns null into text, even when the value
        /// is empty.
        /// </summary>
        public void Append(string field, string value)
        {
            switch (field)
            {
                case "msgctxt":
                    Context = (Context ?? "") + value;
                    break;
                case "msgid":
                    Id = (Id ?? "") + value;
                    break;
                case "msgid_plural":
                    IdPlural = (IdPlural ?? "") + value;
                    break;
                case "msgstr":
                    Strings[0] = Strings.GetValueOrDefault(0, "") + value;
                    break;
                default:
                    // Parse has already checked that the brackets hold a number below 10, so this
                    // parse succeeds.
                    int index = int.Parse(field.AsSpan(7, field.Length - 8), System.Globalization.CultureInfo.InvariantCulture);
                    Strings[index] = Strings.GetValueOrDefault(index, "") + value;
                    break;
            }
        }
    }
}
