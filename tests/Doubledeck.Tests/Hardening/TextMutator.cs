/*
 * Turns valid save texts into damaged ones for the fuzz tests. `Next` picks a text and passes it
 * through `Mutate` one or more times, and `Mutate` draws one of ten equally likely kinds of
 * damage. All draws come from a single seeded generator, so the same seed gives the same sequence
 * only if the valid texts and the order of calls stay the same; one extra draw changes the texts
 * after it. A result may still be valid, or even equal its source, so callers must accept both
 * outcomes.
 */
using System.Text;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// Damaged and made-up texts from valid ones, seeded so a failure can be replayed: flipped, inserted
/// and deleted characters, numbers the game never writes, swapped card types, cut-off texts,
/// doubled keys and entries, and plain random texts.
/// </summary>
public sealed class TextMutator(int seed)
{
    /// <summary>Numbers that are wrong in some field: not powers of two, negative, beyond int, beyond double, not numbers.</summary>
    private static readonly string[] OddNumbers = ["3", "-1", "0", "1", "4096", "1073741824", "2147483648", "-2147483648", "1e309", "2.5", "\"x\"", "null", "true", "[]", "{}", "7", "-0", "01"];

    private static readonly string[] Fragments = ["{", "}", "[", "]", ",", ":", "\"", "\"_cards\"", "\"_saves\"", "\"type\"", "\"value\"", "\"isFilled\"", "\"color\"", "True", "False", "null", "\\u0000", "\uFEFF", "\\", " "];

    private readonly Random _random = new(seed);

    /// <summary>
    /// The list must not be empty, as the first draw indexes it.
    /// </summary>
    public string Next(IReadOnlyList<string> valid)
    {
        string text = valid[_random.Next(valid.Count)];
        // One round comes up 13 times in 16 and two, three or four rounds once in 16 each, so most
        // texts carry a single fault that an earlier one cannot hide.
        int rounds = 1 + (_random.Next(4) == 0 ? _random.Next(4) : 0);
        for (int i = 0; i < rounds; i++)
        {
            text = Mutate(text);
        }

        return text;
    }

    private string Mutate(string text)
    {
        switch (_random.Next(10))
        {
            case 0:
                return Random();
            case 1:
                // The cut falls before the last character at the latest, so a non-empty text loses
                // at least one and may lose all.
                return text.Length == 0 ? text : text[.._random.Next(text.Length)];
            case 2:
                return ReplaceNumber(text);
            case 3:
                return SwapField(text, "\"type\":", ["0", "1", "2", "3", "-1", "9"]);
            case 4:
                return Duplicate(text);
            case 5:
                return Insert(text, Fragments[_random.Next(Fragments.Length)]);
            case 6:
                return Delete(text);
            case 7:
                return Flip(text);
            case 8:
                return SwapField(text, "\"isFilled\":", ["true", "false", "0", "1", "\"true\"", "null"]);
            default:
                // The second call scans the result of the first, so it can hit the number just put
                // in.
                return ReplaceNumber(ReplaceNumber(text));
        }
    }

    private string Random()
    {
        var builder = new StringBuilder();
        // Counts pieces, not characters: about a third of them are whole fragments, the rest
        // printable ASCII.
        int length = _random.Next(40);
        for (int i = 0; i < length; i++)
        {
            builder.Append(_random.Next(3) == 0 ? Fragments[_random.Next(Fragments.Length)] : (char)_random.Next(32, 127));
        }

        return builder.ToString();
    }

    private string ReplaceNumber(string text)
    {
        var spans = new List<(int Start, int Length)>();
        for (int i = 0; i < text.Length; i++)
        {
            // A minus sign belongs to a number only when a digit follows. In {"type":0,"value":-2}
            // this finds (8, 1) and (18, 2). Digits inside names count too, so the key "Stack_0"
            // can become "Stack_4096".
            if (char.IsAsciiDigit(text[i]) || (text[i] == '-' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                int start = i;
                i++;
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '.' or 'e' or 'E'))
                {
                    i++;
                }

                spans.Add((start, i - start));
            }
        }

        if (spans.Count == 0)
        {
            return Insert(text, OddNumbers[_random.Next(OddNumbers.Length)]);
        }

        var (at, length) = spans[_random.Next(spans.Count)];
        return string.Concat(text.AsSpan(0, at), OddNumbers[_random.Next(OddNumbers.Length)], text.AsSpan(at + length));
    }

    private string SwapField(string text, string field, string[] values)
    {
        int at = text.IndexOf(field, StringComparison.Ordinal);
        if (at < 0)
        {
            // Also reached when the field's quotes are escaped, as in the strings of a whole save
            // file, because the backslash before the closing quote prevents a match.
            return Flip(text);
        }

        // Pick one of the occurrences, then replace the value up to the next separator.
        int skip = _random.Next(4);
        // Skipping stops at the last occurrence, so with two of them a skip of 1, 2 or 3 lands on
        // the second.
        for (int i = 0; i < skip; i++)
        {
            int next = text.IndexOf(field, at + 1, StringComparison.Ordinal);
            if (next < 0)
            {
                break;
            }

            at = next;
        }

        int start = at + field.Length;
        int end = start;
        while (end < text.Length && text[end] is not (',' or '}' or ']'))
        {
            end++;
        }

        return string.Concat(text.AsSpan(0, start), values[_random.Next(values.Length)], text.AsSpan(end));
    }

    /// <summary>Doubles a key or an entry: the same card twice, or a second "_cards" list after the first.</summary>
    private static string Duplicate(string text)
    {
        // Starts at 1 to pass over the outer brace. {"_cards":[{"type":0,"value":2}]} gets its
        // card twice, but a holder has a nested colour object, so its entry ends at the colour's
        // brace and the result is broken JSON.
        int open = text.Length > 1 ? text.IndexOf('{', 1) : -1;
        int close = open < 0 ? -1 : text.IndexOf('}', open);
        if (close > open && open > 0)
        {
            string entry = text[open..(close + 1)];
            return text.Insert(close + 1, "," + entry);
        }

        int brace = text.LastIndexOf('}');
        // With no inner object, {"_cards":[]} gains a second "_cards" and a "_saves" list, "{}"
        // gets a stray leading comma, and a text without braces such as "True" becomes "TrueTrue".
        return brace > 0 ? text.Insert(brace, ",\"_cards\":[],\"_saves\":[{}]") : text + text;
    }

    private string Insert(string text, string fragment) => text.Insert(_random.Next(text.Length + 1), fragment);

    private string Delete(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        int at = _random.Next(text.Length);
        // Removes one to four characters, limited to what is left after the chosen position.
        return text.Remove(at, Math.Min(text.Length - at, 1 + _random.Next(4)));
    }

    private string Flip(string text)
    {
        if (text.Length == 0)
        {
            return Random();
        }

        int at = _random.Next(text.Length);
        char[] chars = text.ToCharArray();
        // Flips one of the low seven bits, so ASCII stays ASCII: '{' can turn into '[' and '0'
        // into '1', or a digit into a control character.
        chars[at] = (char)(chars[at] ^ (1 << _random.Next(7)));
        return new string(chars);
    }
}
