using System.Text.Json.Serialization;

namespace Doubledeck.Game.Foundation;

/// <summary>A pair of ints, stored as its members x and y.</summary>
public readonly record struct Vector2Int
{
    [JsonConstructor]
    public Vector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    [JsonPropertyName("x")]
    public int X { get; init; }

    [JsonPropertyName("y")]
    public int Y { get; init; }
}
