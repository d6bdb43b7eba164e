/*
 * Turns a Plural-Forms header into a function from a count to the index of a form. FromHeader
 * picks the number of forms and the expression out of the header's line, and Parser reads the
 * expression by recursive descent, each level returning a delegate built over the delegates of its
 * operands. The text is thus read once, and Form only runs the finished delegate. A malformed
 * header or expression throws FormatException while it is read, not later when a count is looked
 * up.
 */
using System.Globalization;

namespace Doubledeck.Game.Language;

/// <summary>
/// A language's rule for which plural form a count takes, from the C expression of a <c>.po</c> file's
/// <c>Plural-Forms</c> header ("nplurals=3; plural=(n%10==1 &amp;&amp; n%100!=11 ? 0 : …);").
/// </summary>
public sealed class PluralRule
{
    /// <summary>
    /// The whole expression as one delegate. Its raw result may lie outside the range of forms, so
    /// callers go through Form.
    /// </summary>
    private readonly Func<long, long> _rule;

    private PluralRule(int count, Func<long, long> rule, string expression)
    {
        Count = count;
        _rule = rule;
        Expression = expression;
    }

    /// <summary>
    /// PoCatalogue.Parse starts from this rule and keeps it when the file's header gives none. A
    /// count of 1 gives form 0; 0 and 2 give form 1.
    /// </summary>
    public static PluralRule English { get; } = new(2, n => n == 1 ? 0 : 1, "n != 1");

    /// <summary>How many forms the language has.</summary>
    public int Count { get; }

    public string Expression { get; }

    /// <summary>
    /// The sign is dropped first, so -1 takes the same form as 1. A result beyond the declared
    /// forms falls to the nearest one: with two forms, a rule that yields 5 gives 1. The clamp
    /// comes before the cast, so a large long can't wrap into a valid-looking index.
    /// </summary>
    public int Form(long count) => (int)Math.Clamp(_rule(Math.Abs(count)), 0, Count - 1);

    /// <summary>The rule a header gives, or null when it gives none.</summary>
    public static PluralRule? FromHeader(string header)
    {
        foreach (string line in header.Split('\n'))
        {
            if (!line.StartsWith("Plural-Forms:", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            string? count = null, expression = null;
            foreach (string part in line["Plural-Forms:".Length..].Split(';'))
            {
                // Only the first equals sign parts name from value, since the expression may hold
                // more: "plural=n==1" gives "plural" and "n==1". The empty piece after a closing
                // semicolon has none and is passed over.
                int equals = part.IndexOf('=', StringComparison.Ordinal);
                if (equals < 0)
                {
                    continue;
                }

                string name = part[..equals].Trim();
                if (name == "nplurals")
                {
                    count = part[(equals + 1)..].Trim();
                }
                else if (name == "plural")
                {
                    expression = part[(equals + 1)..].Trim();
                }
            }

            // A Plural-Forms line that is present but unusable throws, while a header without the
            // line gives null below. NumberStyles.None takes bare digits, so "+2" is refused.
            if (count == null || expression == null || !int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int forms) || forms is < 1 or > 6)
            {
                throw new FormatException("the Plural-Forms header needs nplurals and plural");
            }

            return new PluralRule(forms, new Parser(expression).Whole(), expression);
        }

        return null;
    }

    /// <summary>Precedence climbing over gettext's subset of C: n, numbers, ! and the binary and ternary operators.</summary>
    private sealed class Parser(string text)
    {
        /// <summary>
        /// Index of the next unread character, shared by all the parsing methods; it only moves
        /// forward.
        /// </summary>
        private int _at;

        /// <summary>
        /// Text left over after a complete expression is an error, so "n 1" fails instead of being
        /// read as "n".
        /// </summary>
        public Func<long, long> Whole()
        {
            var rule = Ternary();
            Skip();
            return _at == text.Length ? rule : throw Fault("unexpected text");
        }

        /// <summary>
        /// Both branches are read by Ternary again, which makes the operator group to the right: a
        /// ? 0 : b ? 1 : 2 reads as a ? 0 : (b ? 1 : 2).
        /// </summary>
        private Func<long, long> Ternary()
        {
            var condition = Binary(0);
            if (!Take("?"))
            {
                return condition;
            }

            var then = Ternary();
            if (!Take(":"))
            {
                throw Fault("a ? without its :");
            }

            var otherwise = Ternary();
            return n => condition(n) != 0 ? then(n) : otherwise(n);
        }

        /// <summary>
        /// A higher level binds tighter. Order matters too, as the first match wins: "&lt;=" and
        /// "&gt;=" must stand before "&lt;" and "&gt;", or the equals sign would be left behind as
        /// unexpected text.
        /// </summary>
        private static readonly (string Op, int Level)[] Operators =
        [
            ("||", 0), ("&&", 1), ("==", 2), ("!=", 2), ("<=", 3), (">=", 3), ("<", 3), (">", 3), ("+", 4), ("-", 4), ("*", 5), ("/", 5), ("%", 5),
        ];

        /// <summary>
        /// Reads operators of the given level or tighter and leaves looser ones to the caller. In
        /// n%10==1, the % takes 10 as its right side, since == is too loose for that inner call;
        /// the loop then finds == and uses n%10 as its left side.
        /// </summary>
        private Func<long, long> Binary(int level)
        {
            var left = Unary();
            while (true)
            {
                Skip();
                var found = Operators.FirstOrDefault(o => o.Level >= level && string.CompareOrdinal(text, _at, o.Op, 0, o.Op.Length) == 0);
                if (found.Op == null)
                {
                    return left;
                }

                _at += found.Op.Length;
                // One level higher keeps equal operators grouping to the left: 9-3-2 is (9-3)-2,
                // which is 4.
                var right = Binary(found.Level + 1);
                // The lambdas capture variables, not values. Without this fresh copy they would
                // capture left itself, which is about to hold the new delegate, and it would call
                // itself without end.
                var l = left;
                // Comparisons and logic yield 1 or 0 as in C, and division or remainder by zero
                // yields 0 instead of throwing.
                left = found.Op switch
                {
                    "||" => n => (l(n) != 0 || right(n) != 0) ? 1 : 0,
                    "&&" => n => (l(n) != 0 && right(n) != 0) ? 1 : 0,
                    "==" => n => l(n) == right(n) ? 1 : 0,
                    "!=" => n => l(n) != right(n) ? 1 : 0,
                    "<=" => n => l(n) <= right(n) ? 1 : 0,
                    ">=" => n => l(n) >= right(n) ? 1 : 0,
                    "<" => n => l(n) < right(n) ? 1 : 0,
                    ">" => n => l(n) > right(n) ? 1 : 0,
                    "+" => n => l(n) + right(n),
                    "-" => n => l(n) - right(n),
                    "*" => n => l(n) * right(n),
                    "/" => n => right(n) is var d && d != 0 ? l(n) / d : 0,
                    _ => n => right(n) is var d && d != 0 ? l(n) % d : 0,
                };
            }
        }

        /// <summary>
        /// Reads one operand. Since ! applies to another Unary, it binds tighter than any binary
        /// operator: !n==1 means (!n)==1.
        /// </summary>
        private Func<long, long> Unary()
        {
            Skip();
            if (Take("!"))
            {
                var inner = Unary();
                return n => inner(n) == 0 ? 1 : 0;
            }

            if (Take("("))
            {
                var inner = Ternary();
                return Take(")") ? inner : throw Fault("a ( without its )");
            }

            if (Take("n"))
            {
                return n => n;
            }

            int start = _at;
            while (_at < text.Length && char.IsAsciiDigit(text[_at]))
            {
                _at++;
            }

            // No digits at all, as at the end of the text, and a number too large for a long both
            // end here.
            if (_at == start || !long.TryParse(text.AsSpan(start, _at - start), NumberStyles.None, CultureInfo.InvariantCulture, out long value))
            {
                throw Fault("a number, n or ( expected");
            }

            return _ => value;
        }

        /// <summary>
        /// Moves past the token only on a match, so a failed try costs nothing but the white space
        /// before it.
        /// </summary>
        private bool Take(string token)
        {
            Skip();
            if (string.CompareOrdinal(text, _at, token, 0, token.Length) != 0)
            {
                return false;
            }

            _at += token.Length;
            return true;
        }

        private void Skip()
        {
            while (_at < text.Length && char.IsWhiteSpace(text[_at]))
            {
                _at++;
            }
        }

        /// <summary>
        /// The position is counted from one, for a reader of the message.
        /// </summary>
        private FormatException Fault(string what) => new($"the plural rule \"{text}\": {what} at character {_at + 1}");
    }
}
