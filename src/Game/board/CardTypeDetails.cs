using System.Text.Json.Serialization;
using Doubledeck.Engine;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>The card type table: which kinds are drawn from which level, with which weight, and how each is announced.</summary>
// Enumerable by its GetEnumerator alone: as an IEnumerable the JSON reader would expect an array.
public sealed class CardTypeDetails
{
    public const string DefaultName = "CardTypeDetails";

    [JsonPropertyName("_details")]
    public List<CardDetails> Details { get; set; } = new();

    /// <summary>Looked up on every access; the resources cache the loaded asset.</summary>
    public static CardTypeDetails Of(World world)
        => world.Resources.LoadJson(DefaultName, BoardRecords.Default.CardTypeDetails) ?? throw new InvalidOperationException($"The data asset {DefaultName} is missing.");

    /// <summary>The table as the board's deck reads it.</summary>
    public IReadOnlyList<CardOdds> Odds()
    {
        var odds = new CardOdds[Details.Count];
        for (int i = 0; i < odds.Length; i++)
        {
            odds[i] = new CardOdds(Details[i].Type, Details[i].UnlockLevel, Details[i].Probability);
        }

        return odds;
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
        public Sprite? UnlockImageIn(World world) => world.Resources.Get<Sprite>(UnlockImageName);
    }
}
