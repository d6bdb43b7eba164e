using System.Text.Json.Serialization;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>The saved form of a row of cards, the same for a stack and for the pile: <c>{"_cards":[{"type":0,"value":2}]}</c>.</summary>
public sealed class CardListRecord
{
    [JsonPropertyName("_cards")]
    public List<CardRecord> Cards { get; set; } = new();
}

public sealed class CardRecord
{
    [JsonPropertyName("type")]
    public CardType Type { get; set; }

    [JsonPropertyName("value")]
    public int Value { get; set; }
}

/// <summary>The saved form of the holders, top first: <c>{"_saves":[{"isFilled":true,"color":{"r":…}}]}</c>.</summary>
public sealed class HoldersRecord
{
    [JsonPropertyName("_saves")]
    public List<HolderRecord> Saves { get; set; } = new();
}

public sealed class HolderRecord
{
    [JsonPropertyName("isFilled")]
    public bool IsFilled { get; set; }

    [JsonPropertyName("color")]
    public Doubledeck.Engine.Color Color { get; set; }
}
