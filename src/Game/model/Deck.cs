using System.Globalization;

namespace Doubledeck.Game.Model;

/// <summary>
/// The pile's random source: a small generator whose whole state is one number, stored with the
/// board, so a restored game deals on exactly as it would have. Nothing else draws from it.
/// </summary>
public sealed class Deck
{
    /// <summary>Dealt numbers (and numbered bombs) are 2 to the power 1 … 4, each as likely: 2, 4, 8 or 16.</summary>
    public const int MinDealtPower = 1;
    public const int MaxDealtPower = 4;

    /// <summary>The length of the stored state's text.</summary>
    public const int SaveLength = 16;

    private const int FloatSteps = 1 << 24;

    public Deck(ulong state) => State = state;

    /// <summary>The generator's whole state; a deck made from it deals the same cards from here on.</summary>
    public ulong State { get; private set; }

    /// <summary>A deck for a game seeded by a number, spread so that neighbouring seeds deal unlike games.</summary>
    public static Deck FromSeed(long seed) => new(Mix(unchecked((ulong)seed) ^ 0x6A09E667F3BCC908UL));

    public Deck Copy() => new(State);

    /// <summary>Deals on from <paramref name="state"/>, as a deck made from it would.</summary>
    internal void Restore(ulong state) => State = state;

    /// <summary>The next card for a player of this level: a kind weighted by the unlocked rows, then a number for it.</summary>
    public StackCard Draw(IReadOnlyList<CardOdds> odds, int level)
    {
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

    public string ToSave() => State.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary><see cref="ToSave"/>'s text written into <paramref name="text"/>, at least <see cref="SaveLength"/> long; returns the part written.</summary>
    public Span<char> WriteSave(Span<char> text)
    {
        State.TryFormat(text, out int written, "x16", CultureInfo.InvariantCulture);
        return text[..written];
    }

    /// <summary>Reads a stored state; null for any text <see cref="ToSave"/> could not have written.</summary>
    public static Deck? Parse(string text)
        => text.Length == SaveLength && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong state) ? new Deck(state) : null;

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
