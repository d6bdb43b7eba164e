namespace Doubledeck.Game.Model;

/// <summary>A card as the stack rules read it: its kind and number (0 for a star, −1 for the valueless bomb).</summary>
public readonly record struct StackCard(CardType Type, int Value)
{
    public bool HasValue => Value > 0;

    public bool IsValuelessBomb => Type == CardType.Bomb && !HasValue;
}
