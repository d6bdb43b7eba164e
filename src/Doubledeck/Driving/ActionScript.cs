/*
 * Turns the text of an action script into a list of ScriptAction values, or stops with a
 * UsageException that says what is wrong. Load reads the file, decodes it and splits it into
 * lines; Parse strips comments and splits each line into words; ParseLine matches the words to one
 * action. The list is returned only once the last line has parsed, so a bad line near the end
 * stops the script before its first action is handed out. No state is kept between calls.
 */
using System.Globalization;
using Doubledeck.Engine;

namespace Doubledeck.Driving;

/// <summary>Reads action scripts: one action per line, <c>#</c> starts a comment.</summary>
public static class ActionScript
{
    /// <summary>Far beyond any script a person writes; a bigger file is a mistake, not a script to hold in memory.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The longest single wait: a longer one is a typo that would keep the game running for days.</summary>
    public const float MaxWaitSeconds = 3600f;

    public static IReadOnlyList<ScriptAction> Load(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAtMost(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script '{path}': {ex.Message}");
        }

        // A null result means the file went over the limit, which is a different failure from one
        // that cannot be read.
        if (bytes == null)
        {
            throw new UsageException($"the script '{path}' is larger than {MaxFileBytes / 1024 / 1024} MiB");
        }

        // GetString keeps a leading byte order mark, which would stick to the first word and make
        // it an unknown action, so it is trimmed. Bytes that are not valid UTF-8 become U+FFFD
        // instead of throwing.
        using var reader = new StringReader(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return Parse(lines);
    }

    public static IReadOnlyList<ScriptAction> Parse(IReadOnlyList<string> lines)
    {
        var actions = new List<ScriptAction>();
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            // The cut falls at the first '#' even inside a word: 'type a#b' types only 'a'.
            int hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                text = text[..hash];
            }

            // A null separator splits on any white space. There is no quoting, so 'type a b' is
            // three words and is refused.
            string[] words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0)
            {
                actions.Add(ParseLine(i + 1, words));
            }
        }

        return actions;
    }

    private static ScriptAction ParseLine(int line, string[] w)
    {
        // Builds the exception without throwing it, so callers can write 'throw Bad(...)' inside
        // an expression.
        UsageException Bad(string why) => new($"script line {line}: {why}");

        // Only the lower bound is checked here, as the parser has no board to count stacks on.
        int Index(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k >= 0
            ? k
            : throw Bad($"'{text}' is not a stack index");

        // TryParse accepts NaN and infinity; NaN would also pass both range tests of 'wait', since
        // its comparisons are false.
        float Number(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw Bad($"'{text}' is not a number");

        switch (w[0])
        {
            case "drag" when w.Length == 4 && w[1] == "drawer" && w[2] == "stack":
                return new ScriptAction(line, ScriptActionKind.DragDrawerToStack, Stack: Index(w[3]));
            case "drag" when w.Length == 4 && w[1] == "bomb" && w[2] == "stack":
                return new ScriptAction(line, ScriptActionKind.DragBombToStack, Stack: Index(w[3]));
            case "drag" when w.Length == 3 && w[1] == "drawer" && w[2] == "discard":
                return new ScriptAction(line, ScriptActionKind.DragDrawerToDiscard);
            case "drag" when w.Length == 5 && w[1] == "drawer" && w[2] == "point":
                return new ScriptAction(line, ScriptActionKind.DragDrawerToPoint, X: Number(w[3]), Y: Number(w[4]));
            case "drag":
                throw Bad("expected 'drag drawer stack K', 'drag bomb stack K', 'drag drawer discard' or 'drag drawer point X Y'");
            case "click" when w.Length == 2:
                return new ScriptAction(line, ScriptActionKind.Click, Name: w[1]);
            case "key" when w.Length == 2:
                // Parsed only to reject an unknown key at load time, with its line number; the
                // action carries the name as written.
                _ = ParseKey(w[1]) ?? throw Bad($"unknown key '{w[1]}'");
                return new ScriptAction(line, ScriptActionKind.Key, Name: w[1]);
            case "type" when w.Length == 2:
                return new ScriptAction(line, ScriptActionKind.Type, Name: w[1]);
            case "wait" when w.Length == 2:
                float seconds = Number(w[1]);
                // Both ends are allowed: 0 and 3600 pass.
                return seconds switch
                {
                    < 0 => throw Bad("a wait cannot be negative"),
                    > MaxWaitSeconds => throw Bad($"a wait lasts at most {MaxWaitSeconds:0} seconds (one hour)"),
                    _ => new ScriptAction(line, ScriptActionKind.Wait, Seconds: seconds),
                };
            case "settle" when w.Length == 1:
                return new ScriptAction(line, ScriptActionKind.Settle);
            case "quit" when w.Length == 1:
                return new ScriptAction(line, ScriptActionKind.Quit);
            // Reached only when the guarded cases above did not match, so it must stay below them.
            case "click" or "key" or "type" or "wait" or "settle" or "quit":
                throw Bad($"wrong number of words for '{w[0]}'");
            default:
                throw Bad($"unknown action '{w[0]}'");
        }
    }

    /// <summary>One key by its name (<c>Escape</c>, <c>F11</c>, <c>D</c>) or a digit (<c>1</c>).</summary>
    public static Key? ParseKey(string name)
    {
        // An enum name cannot start with a digit, so '1' is looked up as 'D1'; a plain 'D' stays
        // the letter key.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            name = "D" + name;
        }

        // Only a plain name: the enum parser would also take a list ("Escape,Enter") or a number and combine them into another key.
        if (name.Length == 0 || !name.All(char.IsAsciiLetterOrDigit) || !char.IsAsciiLetter(name[0]))
        {
            return null;
        }

        // Case is ignored, so 'escape' finds Escape. Key.None counts as unknown, like a name that
        // is not in the enum.
        return Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) ? key : null;
    }
}
