using System.Buffers;
using System.Text;
using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// The one reader and writer of the board's saved texts. A reader checks the whole text before it
/// returns anything and throws for a card the game never makes, so a damaged text is refused whole.
/// </summary>
public static class BoardTexts
{
    /// <summary>
    /// A row of cards as its record's text, written straight from the cards: every move writes one
    /// or two. The same text <see cref="CardListRecord"/> serializes to.
    /// </summary>
    public static string Cards(IReadOnlyList<StackCard> cards) => new(CardsText(cards));

    /// <summary><see cref="Cards"/>'s characters, in a buffer kept for it: valid until the next call on this thread.</summary>
    public static ReadOnlySpan<char> CardsText(IReadOnlyList<StackCard> cards)
    {
        var buffer = _cardsBuffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var json = _cardsWriter ??= new Utf8JsonWriter(buffer);
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteStartArray(CardsName);
        for (int i = 0; i < cards.Count; i++)
        {
            json.WriteStartObject();
            json.WriteNumber(TypeName, (int)cards[i].Type);
            json.WriteNumber(ValueName, cards[i].Value);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        var bytes = buffer.WrittenSpan;
        var chars = _cardsChars;
        if (chars == null || chars.Length < bytes.Length)
        {
            chars = _cardsChars = new char[Math.Max(bytes.Length, 256)];
        }

        return chars.AsSpan(0, Encoding.UTF8.GetChars(bytes, chars));
    }

    private static readonly JsonEncodedText CardsName = JsonEncodedText.Encode("_cards");
    private static readonly JsonEncodedText TypeName = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText ValueName = JsonEncodedText.Encode("value");

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _cardsBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _cardsWriter;

    [ThreadStatic]
    private static char[]? _cardsChars;

    /// <summary>A stack's cards, bottom first; more than the stack holds is an error.</summary>
    public static IReadOnlyList<StackCard> ReadStack(string text, int capacity)
    {
        var cards = ReadCards(text, int.MaxValue);
        if (cards.Count > capacity)
        {
            throw new InvalidDataException($"The record holds {cards.Count} cards; the stack takes at most {capacity}.");
        }

        return cards;
    }

    /// <summary>The pile's cards on view, top first; entries past the last place have nowhere to go and are not read.</summary>
    public static IReadOnlyList<StackCard> ReadPile(string text, int size) => ReadCards(text, size);

    public static string Holders(IReadOnlyList<HolderMark?> holders)
    {
        var record = new HoldersRecord();
        foreach (var holder in holders)
        {
            record.Saves.Add(new HolderRecord { IsFilled = holder != null, Color = holder is { } mark ? ColorOf(mark) : Color.Clear });
        }

        return JsonRecord.Serialize(record, BoardRecords.Default.Holders);
    }

    /// <summary>Each holder's mark, top first; holders the text does not name stay empty, entries past the last holder are not read.</summary>
    public static HolderMark?[] ReadHolders(string text, int count)
    {
        var holders = new HolderMark?[count];
        var entries = JsonRecord.Deserialize(text, BoardRecords.Default.Holders).Saves ?? new List<HolderRecord>();
        for (int i = 0; i < Math.Min(entries.Count, count); i++)
        {
            var entry = entries[i] ?? throw CardRecords.NullEntry();
            // The reader turns an overlong number into infinity, which could never be written back.
            var color = entry.Color;
            if (entry.IsFilled && !(InUnitRange(color.R) && InUnitRange(color.G) && InUnitRange(color.B) && InUnitRange(color.A)))
            {
                throw new InvalidDataException($"Holder {i} is filled with a colour outside 0 to 1.");
            }

            holders[i] = entry.IsFilled ? new HolderMark(color.R, color.G, color.B, color.A) : null;
        }

        return holders;
    }

    public static string BombLock(bool locked) => locked ? "True" : "False";

    public static bool ReadBombLock(string text) => bool.Parse(text.Trim());

    public static Color ColorOf(HolderMark mark) => new(mark.R, mark.G, mark.B, mark.A);

    public static HolderMark MarkOf(Color color) => new(color.R, color.G, color.B, color.A);

    private static List<StackCard> ReadCards(string text, int limit)
    {
        var entries = JsonRecord.Deserialize(text, BoardRecords.Default.CardList).Cards ?? new List<CardRecord>();
        var cards = new List<StackCard>(Math.Min(entries.Count, limit));
        for (int i = 0; i < entries.Count && i < limit; i++)
        {
            var entry = entries[i] ?? throw CardRecords.NullEntry();
            CardRecords.Validate(entry.Type, entry.Value);
            cards.Add(new StackCard(entry.Type, entry.Value));
        }

        return cards;
    }

    private static bool InUnitRange(float channel) => channel is >= 0f and <= 1f;
}
