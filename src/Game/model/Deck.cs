using System.Globalization;

namespace Doubledeck.Game.Model;

/// <summary>
/// The pile's random source: a small generator whose whole state is one number, stored with the
/// board, so a restored game deals on exactly as it would have. Nothing else draws from it. A deck
/// may hold a few prepared cards (the guided game's) that it deals first, before the generator's.
/// </summary>
public sealed class Deck
{
    /// <summary>Dealt numbers (and numbered bombs) are 2 to the power 1 … 4, each as likely: 2, 4, 8 or 16.</summary>
    public const int MinDealtPower = 1;
    public const int MaxDealtPower = 4;

    /// <summary>The length of the stored generator's text.</summary>
    public const int StateLength = 16;

    /// <summary>The most prepared cards a deck holds.</summary>
    public const int MostPrepared = 16;

    /// <summary>The longest stored text: the generator, then each prepared card as "+" and its text.</summary>
    public const int SaveLength = StateLength + (MostPrepared * 5);

    private const int FloatSteps = 1 << 24;

    private StackCard[] _prepared = [];

    public Deck(ulong state) => State = state;

    public Deck(ulong state, IReadOnlyList<StackCard>? prepared)
        : this(state)
        => Prepare(prepared ?? []);

    /// <summary>The generator's whole state; with <see cref="Prepared"/>, a deck made from it deals the same cards from here on.</summary>
    public ulong State { get; private set; }

    /// <summary>The prepared cards still to come, in the order they are dealt; the generator deals once they are gone.</summary>
    public IReadOnlyList<StackCard> Prepared => _prepared;

    /// <summary>A deck for a game seeded by a number, spread so that neighbouring seeds deal unlike games.</summary>
    public static Deck FromSeed(long seed) => new(Mix(unchecked((ulong)seed) ^ 0x6A09E667F3BCC908UL));

    public Deck Copy() => new(State, _prepared);

    /// <summary>Deals on from <paramref name="other"/>'s state, as a copy of it would.</summary>
    internal void Restore(Deck other)
    {
        State = other.State;
        _prepared = other._prepared;
    }

    /// <summary>Deals <paramref name="cards"/> first, ahead of the generator; the cards are checked as the save's are.</summary>
    internal void Prepare(IReadOnlyList<StackCard> cards)
    {
        if (cards.Count > MostPrepared)
        {
            throw new ArgumentException($"A deck holds at most {MostPrepared} prepared cards.", nameof(cards));
        }

        foreach (var card in cards)
        {
            if (card.Problem() is { } problem)
            {
                throw new ArgumentException(problem, nameof(cards));
            }
        }

        _prepared = [.. cards];
    }

    /// <summary>The next card for a player of this level: a kind weighted by the unlocked rows, then a number for it.</summary>
    public StackCard Draw(IReadOnlyList<CardOdds> odds, int level)
    {
        if (_prepared.Length > 0)
        {
            // The array is never changed once made, so copies and snapshots may share it.
            var card = _prepared[0];
            _prepared = _prepared[1..];
            return card;
        }

        // Indexed: a list seen through its interface would be walked by an enumerator made per card.
        float sum = 0f;
        for (int i = 0; i < odds.Count; i++)
        {
            var row = odds[i];
            if (row.UnlockLevel <= level)
            {
                sum += row.Probability;
            }
        }

        var type = KindFor(odds, level, sum * NextUnit());
        if (type == CardType.Star)
        {
            return new StackCard(CardType.Star, 0);
        }

        int power = MinDealtPower + (int)(Next() % (ulong)(MaxDealtPower - MinDealtPower + 1));
        return new StackCard(type == CardType.Bomb ? CardType.Bomb : CardType.Normal, 1 << power);
    }

    /// <summary>The kind for a draw r in [0, sum]: the first unlocked row whose running total reaches r.</summary>
    public static CardType KindFor(IReadOnlyList<CardOdds> odds, int level, float r)
    {
        float total = 0f;
        for (int i = 0; i < odds.Count; i++)
        {
            var row = odds[i];
            if (row.UnlockLevel > level)
            {
                continue;
            }

            total += row.Probability;
            if (total >= r)
            {
                return row.Type;
            }
        }

        return CardType.Normal;
    }

    /// <summary>The stored text: the generator's 16 hex digits, and "+" and a card's text for each prepared card (n8, b4, s).</summary>
    public string ToSave() => new(WriteSave(stackalloc char[SaveLength]));

    /// <summary><see cref="ToSave"/>'s text written into <paramref name="text"/>, at least <see cref="SaveLength"/> long; returns the part written.</summary>
    public Span<char> WriteSave(Span<char> text)
    {
        State.TryFormat(text, out int written, "x16", CultureInfo.InvariantCulture);
        foreach (var card in _prepared)
        {
            text[written++] = '+';
            text[written++] = card.Type switch { CardType.Star => 's', CardType.Bomb => 'b', _ => 'n' };
            if (card.Type != CardType.Star)
            {
                card.Value.TryFormat(text[written..], out int digits, default, CultureInfo.InvariantCulture);
                written += digits;
            }
        }

        return text[..written];
    }

    /// <summary>Reads a stored deck (an older save's holds the generator alone); null for any text <see cref="ToSave"/> could not have written.</summary>
    public static Deck? Parse(string text)
    {
        var parts = text.Split('+');
        if (parts[0].Length != StateLength || parts.Length - 1 > MostPrepared
            || !ulong.TryParse(parts[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong state))
        {
            return null;
        }

        var prepared = new StackCard[parts.Length - 1];
        for (int i = 0; i < prepared.Length; i++)
        {
            if (ReadCard(parts[i + 1]) is not { } card)
            {
                return null;
            }

            prepared[i] = card;
        }

        return new Deck(state, prepared);
    }

    private static StackCard? ReadCard(string text)
    {
        if (text == "s")
        {
            return new StackCard(CardType.Star, 0);
        }

        if (text.Length < 2 || text[0] is not ('n' or 'b') || text[1] is '+' or '-' or '0'
            || !int.TryParse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            return null;
        }

        var card = new StackCard(text[0] == 'b' ? CardType.Bomb : CardType.Normal, value);
        return card.Problem() == null ? card : null;
    }

    /// <summary>Uniform in [0, 1], both ends possible.</summary>
    private float NextUnit() => (int)(Next() % (FloatSteps + 1)) / (float)FloatSteps;

    // SplitMix64: one add and a mix per number, and every state is a good one.
    private ulong Next()
    {
        State = unchecked(State + 0x9E3779B97F4A7C15UL);
        return Mix(State);
    }

    private static ulong Mix(ulong z)
    {
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }
}
