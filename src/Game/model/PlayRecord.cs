using System.Globalization;
using System.Text;

namespace Doubledeck.Game.Model;

/// <summary>
/// A game as it was played: the board and progress it began from (deck included, so the pile deals the
/// same cards again) and every move in order, undos too. Kept as a short text, one character a move.
/// </summary>
public sealed class PlayRecord
{
    /// <summary>The version this game writes; a record of another version is not read.</summary>
    public const int Version = 1;

    /// <summary>The most characters a record may hold. A longer game is not kept, and a longer text is not read.</summary>
    public const int MaxLength = 16 * 1024;

    /// <summary>The most moves a record notes: what the longest starting board leaves of <see cref="MaxLength"/>.</summary>
    public const int MaxMoves = MaxLength - 1024;

    private const char Undo = 'z';
    private const char Discard = 'x';
    private const char Unlock = 'u';
    private const char EmptyHolderFirst = 'k';
    private const char BombFirst = 'A';
    private const int MaxPlaces = 10;

    private readonly StringBuilder _moves;
    private string? _head;
    private char[] _text = [];
    private int _textMoves;

    private PlayRecord(BoardSnapshot start, StringBuilder moves)
    {
        Start = start;
        _moves = moves;
    }

    /// <summary>The board the game began from.</summary>
    public BoardSnapshot Start { get; }

    /// <summary>The moves, one character each.</summary>
    public string Moves => _moves.ToString();

    public int MoveCount => _moves.Length;

    public static PlayRecord Begin(BoardSnapshot start) => new(start, new StringBuilder());

    /// <summary>Notes a move the board took; false when the record is full and the move is not noted.</summary>
    public bool Add(BoardMove move) => Append(Encode(move));

    /// <summary>Notes an undo of the move before.</summary>
    public bool AddUndo() => Append(Undo);

    private bool Append(char c)
    {
        if (_moves.Length >= MaxMoves)
        {
            Overflowed = true;
            return false;
        }

        _moves.Append(c);
        return true;
    }

    /// <summary>A move found the record full: it cannot be played back to the end, and is not kept.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>The moves in order; an undo is <see cref="BoardMoveKind.None"/>.</summary>
    public IEnumerable<BoardMove> Steps()
    {
        for (int i = 0; i < _moves.Length; i++)
        {
            yield return Decode(_moves[i]);
        }
    }

    public static bool IsUndo(BoardMove move) => move.Kind == BoardMoveKind.None;

    private static char Encode(BoardMove move) => move.Kind switch
    {
        BoardMoveKind.Stack when (uint)move.Stack < MaxPlaces => (char)('0' + move.Stack),
        BoardMoveKind.Bomb when (uint)move.Stack < MaxPlaces => (char)(BombFirst + move.Stack),
        BoardMoveKind.EmptyHolder when (uint)move.Stack < MaxPlaces => (char)(EmptyHolderFirst + move.Stack),
        BoardMoveKind.Discard => Discard,
        BoardMoveKind.UnlockBomb => Unlock,
        _ => throw new ArgumentException($"The move {move} cannot be recorded.", nameof(move)),
    };

    private static BoardMove Decode(char c) => c switch
    {
        >= '0' and <= '9' => BoardMove.OnStack(c - '0'),
        >= BombFirst and < (char)(BombFirst + MaxPlaces) => BoardMove.BombOn(c - BombFirst),
        >= EmptyHolderFirst and < (char)(EmptyHolderFirst + MaxPlaces) => BoardMove.EmptyHolder(c - EmptyHolderFirst),
        Discard => BoardMove.Discard,
        Unlock => BoardMove.UnlockBomb,
        Undo => new BoardMove(BoardMoveKind.None),
        _ => throw new FormatException($"'{c}' is not a move."),
    };

    /// <summary>
    /// The record as text: version, deck, progress, bomb lock, stacks, pile, holders and moves, separated
    /// by semicolons. Only letters, digits and <c>;,./-</c>, so it needs no escaping in the save file.
    /// </summary>
    public string ToText() => new(Text());

    /// <summary>
    /// <see cref="ToText"/>'s characters, in a buffer the record keeps and extends by the moves noted
    /// since: written after every move, the text costs no new string. Valid until the next move is noted.
    /// </summary>
    public ReadOnlySpan<char> Text()
    {
        _head ??= Head(Start);
        int length = _head.Length + _moves.Length;
        if (_text.Length < length)
        {
            // The board it began on is copied in once; the moves only ever grow at the end.
            var grown = new char[Math.Max(length, _text.Length * 2)];
            _head.AsSpan().CopyTo(grown);
            if (_textMoves > 0)
            {
                _text.AsSpan(_head.Length, _textMoves).CopyTo(grown.AsSpan(_head.Length));
            }

            _text = grown;
        }

        _moves.CopyTo(_textMoves, _text.AsSpan(_head.Length + _textMoves), _moves.Length - _textMoves);
        _textMoves = _moves.Length;
        return _text.AsSpan(0, length);
    }

    private static string Head(BoardSnapshot s)
    {
        var text = new StringBuilder(64);
        AppendHead(text, new Deck(s.DeckState, s.DeckPrepared), s.Progress, s.BombLocked, s.Stacks, s.Pile, s.Holders);
        return text.ToString();
    }

    /// <summary>
    /// The text of a record that begins on <paramref name="board"/> and holds no move yet, added to
    /// <paramref name="text"/>: the board as a short text that <see cref="Parse"/> reads back, written
    /// without a new string, as a board kept before every move is.
    /// </summary>
    public static void AppendStart(StringBuilder text, BoardModel board)
        => AppendHead(text, board.Deck, board.Progress, board.BombLocked, board.Stacks, board.Pile, board.Holders);

    private static void AppendHead(StringBuilder text, Deck deck, Progress p, bool bombLocked, IReadOnlyList<IReadOnlyList<StackCard>> stacks, IReadOnlyList<StackCard> pile, IReadOnlyList<HolderMark?> holders)
    {
        Append(text, Version).Append(';');
        text.Append(deck.WriteSave(stackalloc char[Deck.SaveLength])).Append(';');
        Append(text, p.Score).Append(',');
        Append(text, p.Level).Append(',');
        Append(text, p.ElapsedScoreForNextLevel).Append(',');
        Append(text, p.Multiplier).Append(',');
        Append(text, p.BestScore).Append(';').Append(bombLocked ? '1' : '0').Append(';');
        for (int i = 0; i < stacks.Count; i++)
        {
            if (i > 0)
            {
                text.Append('/');
            }

            AppendCards(text, stacks[i]);
        }

        text.Append(';');
        AppendCards(text, pile);
        text.Append(';');
        for (int i = 0; i < holders.Count; i++)
        {
            if (i > 0)
            {
                text.Append('.');
            }

            if (holders[i] is { } mark)
            {
                Append(text, ((uint)Byte(mark.R) << 24) | ((uint)Byte(mark.G) << 16) | ((uint)Byte(mark.B) << 8) | (uint)Byte(mark.A), "x8");
            }
            else
            {
                text.Append('-');
            }
        }

        text.Append(';');
    }

    /// <summary>A number in the text's invariant form, formatted in place: a record is written after every move.</summary>
    private static StringBuilder Append(StringBuilder text, ulong value, string format)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, format, CultureInfo.InvariantCulture);
        return text.Append(digits[..written]);
    }

    private static StringBuilder Append(StringBuilder text, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, provider: CultureInfo.InvariantCulture);
        return text.Append(digits[..written]);
    }

    /// <summary>
    /// Reads a stored record for a board of these rules. Stored text is outside input: anything this
    /// game could not have written (another version, too long, a card it never makes, a board of another
    /// shape, a move that is no move) throws <see cref="FormatException"/>, and nothing is half read.
    /// </summary>
    public static PlayRecord Parse(string text, BoardRules rules)
    {
        if (text.Length > MaxLength)
        {
            throw new FormatException($"the record is {text.Length} characters long, more than the {MaxLength} a record may hold");
        }

        var parts = text.Split(';');
        if (parts.Length != 8)
        {
            throw new FormatException("the record does not have its eight parts");
        }

        if (parts[0] != Version.ToString(CultureInfo.InvariantCulture))
        {
            throw new FormatException($"the record is of version {Printable(parts[0])}; this game reads version {Version}");
        }

        var deck = Deck.Parse(parts[1]) ?? throw new FormatException("the record's deck cannot be read");
        var numbers = parts[2].Split(',');
        if (numbers.Length != 5)
        {
            throw new FormatException("the record's progress cannot be read");
        }

        int score = Number(numbers[0]), level = Number(numbers[1]), elapsed = Number(numbers[2]), multiplier = Number(numbers[3]), best = Number(numbers[4]);
        if (level < 1 || multiplier < 1)
        {
            throw new FormatException("the record's level or multiplier is below one");
        }

        var progress = new Progress(score, level, Progress.ThresholdFor(level), elapsed, multiplier, best);
        bool locked = parts[3] switch
        {
            "1" => true,
            "0" => false,
            _ => throw new FormatException("the record's bomb slot cannot be read"),
        };

        var stackTexts = parts[4].Split('/');
        if (stackTexts.Length != rules.StackCount)
        {
            throw new FormatException($"the record's board has {stackTexts.Length} stacks, not {rules.StackCount}");
        }

        var stacks = new IReadOnlyList<StackCard>[rules.StackCount];
        for (int i = 0; i < stacks.Length; i++)
        {
            stacks[i] = ReadCards(stackTexts[i], rules.Capacity);
        }

        var pile = ReadCards(parts[5], rules.PileSize);
        var holderTexts = parts[6].Split('.');
        if (holderTexts.Length != rules.HolderCount)
        {
            throw new FormatException($"the record's board has {holderTexts.Length} holders, not {rules.HolderCount}");
        }

        var holders = new HolderMark?[rules.HolderCount];
        for (int i = 0; i < holders.Length; i++)
        {
            holders[i] = holderTexts[i] == "-" ? null : ReadMark(holderTexts[i]);
        }

        var moves = new StringBuilder(parts[7]);
        var record = new PlayRecord(new BoardSnapshot(stacks, pile, holders, locked, progress, false, deck.State, deck.Prepared), moves);
        foreach (var move in record.Steps())
        {
            // Decoding checks every character; a place past the board's is no move of this board.
            if (!IsUndo(move) && move.Kind != BoardMoveKind.Discard && move.Kind != BoardMoveKind.UnlockBomb
                && move.Stack >= (move.Kind == BoardMoveKind.EmptyHolder ? rules.HolderCount : rules.StackCount))
            {
                throw new FormatException($"the record names a place the board does not have ({move})");
            }
        }

        return record;
    }

    private static void AppendCards(StringBuilder text, IReadOnlyList<StackCard> cards)
    {
        for (int i = 0; i < cards.Count; i++)
        {
            if (i > 0)
            {
                text.Append('.');
            }

            var card = cards[i];
            switch (card.Type)
            {
                case CardType.Star:
                    text.Append('s');
                    break;
                case CardType.Bomb:
                    text.Append('b');
                    if (card.HasValue)
                    {
                        Append(text, card.Value);
                    }

                    break;
                default:
                    Append(text, card.Value);
                    break;
            }
        }
    }

    private static StackCard[] ReadCards(string text, int most)
    {
        if (text.Length == 0)
        {
            return [];
        }

        var entries = text.Split('.');
        if (entries.Length > most)
        {
            throw new FormatException($"the record holds {entries.Length} cards where {most} fit");
        }

        var cards = new StackCard[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            string entry = entries[i];
            var card = entry switch
            {
                "s" => new StackCard(CardType.Star, 0),
                "b" => new StackCard(CardType.Bomb, -1),
                _ when entry.StartsWith('b') => new StackCard(CardType.Bomb, Number(entry[1..])),
                _ => new StackCard(CardType.Normal, Number(entry)),
            };
            cards[i] = card.Problem() is { } problem ? throw new FormatException(problem) : card;
        }

        return cards;
    }

    private static int Number(string text)
        => text.Length is > 0 and <= 10 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"{Printable(text)} is not a number");

    private static HolderMark ReadMark(string text)
    {
        if (text.Length != 8 || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
        {
            throw new FormatException($"{Printable(text)} is not a holder's colour");
        }

        return new HolderMark(((rgba >> 24) & 0xff) / 255f, ((rgba >> 16) & 0xff) / 255f, ((rgba >> 8) & 0xff) / 255f, (rgba & 0xff) / 255f);
    }

    private static int Byte(float unit) => (int)MathF.Round(Math.Clamp(unit, 0f, 1f) * 255f);

    private static string Printable(string text) => text.Length <= 12 && text.All(char.IsAsciiLetterOrDigit) ? $"'{text}'" : "a value";
}
