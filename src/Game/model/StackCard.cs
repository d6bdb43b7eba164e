namespace Doubledeck.Game.Model;

/// <summary>A card as the stack rules read it: its kind and number (0 for a star, −1 for the valueless bomb).</summary>
public readonly record struct StackCard(CardType Type, int Value)
{
    /// <summary>A 2048 leaves the board the moment it is made, so no card the board holds is higher.</summary>
    public const int HighestValue = StackRules.LeavingValue;

    public bool HasValue => Value > 0;

    public bool IsValuelessBomb => Type == CardType.Bomb && !HasValue;

    /// <summary>
    /// Why no stack or pile of the game could hold this card, or null when one could: the one rule for
    /// cards read back from the save, the records and the replays. The valueless bomb goes off where it
    /// lands, so it is never found standing.
    /// </summary>
    public string? Problem() => Type switch
    {
        CardType.Normal when !IsNumber(Value) => $"a numbered card of value {Value} is not a power of two from 2 to {HighestValue}",
        CardType.Star when Value != 0 => $"a star carries the value 0, not {Value}",
        CardType.Bomb when !IsNumber(Value) => $"a bomb of value {Value} cannot stand on the board",
        CardType.Normal or CardType.Star or CardType.Bomb => null,
        _ => $"{(int)Type} is not a card type",
    };

    private static bool IsNumber(int value) => value is >= 2 and <= HighestValue && (value & (value - 1)) == 0;
}
