using System.Text.Json.Serialization;
using Doubledeck.Engine;

namespace Doubledeck.Game.Board;

/// <summary>The card type table: which kinds are drawn from which level, with which weight, and how each is announced.</summary>
// Enumerable by its GetEnumerator alone: as an IEnumerable the JSON reader would expect an array.
public sealed class CardTypeDetails
{
    public const string DefaultName = "CardTypeDetails";

    [JsonPropertyName("_details")]
    public List<CardDetails> Details { get; set; } = new();

    /// <summary>Looked up on every access; the resources cache the loaded asset.</summary>
    public static CardTypeDetails Default
        => World.Current?.Resources.LoadJson(DefaultName, BoardRecords.Default.CardTypeDetails) ?? throw new InvalidOperationException($"The data asset {DefaultName} is missing.");

    public CardType GetRandomCardType(int level)
    {
        float sum = 0f;
        foreach (var row in Details)
        {
            if (row.UnlockLevel <= level)
            {
                sum += row.Probability;
            }
        }

        var random = World.Current?.Random ?? throw new InvalidOperationException("No world is running.");
        return GetCardType(level, random.Range(0f, sum));
    }

    /// <summary>The kind for a draw r in [0, sum]: the first unlocked row whose running total reaches r.</summary>
    internal CardType GetCardType(int level, float r)
    {
        float total = 0f;
        foreach (var row in Details)
        {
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

    /// <summary>The chance that a card dealt at this level is of this kind: its unlocked weight over all unlocked weight.</summary>
    public float Share(CardType type, int level)
    {
        float sum = 0f;
        float own = 0f;
        foreach (var row in Details)
        {
            if (row.UnlockLevel <= level)
            {
                sum += row.Probability;
                own += row.Type == type ? row.Probability : 0f;
            }
        }

        return sum > 0f ? own / sum : 0f;
    }

    /// <summary>The first level that deals this kind; 0 when the table never does.</summary>
    public int UnlockLevel(CardType type)
    {
        int first = 0;
        foreach (var row in Details)
        {
            if (row.Type == type && (first == 0 || row.UnlockLevel < first))
            {
                first = row.UnlockLevel;
            }
        }

        return first;
    }

    public IEnumerator<CardDetails> GetEnumerator() => Details.GetEnumerator();

    public sealed class CardDetails
    {
        [JsonPropertyName("type")]
        public CardType Type { get; set; }
        [JsonPropertyName("unlockLevel")]
        public int UnlockLevel { get; set; }
        [JsonPropertyName("probability")]
        public float Probability { get; set; }
        [JsonPropertyName("unlockMessage")]
        public string UnlockMessage { get; set; } = "";
        [JsonPropertyName("unlockImageName")]
        public string UnlockImageName { get; set; } = "";

        /// <summary>The announcement image, looked up by its sprite name; none while the art is not registered.</summary>
        [JsonIgnore]
        public Sprite? unlockImage => World.Current?.Resources.Get<Sprite>(UnlockImageName);
    }
}
