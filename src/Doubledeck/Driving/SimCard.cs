namespace Doubledeck.Driving;

/// <summary>A card as the bots reason about it: its kind and number.</summary>
public readonly record struct SimCard(CardType Type, int Value)
{
    public bool HasValue => Value > 0;

    public bool IsValuelessBomb => Type == CardType.Bomb && !HasValue;

    public static SimCard Of(Card card) => new(card.CardType, card.Value);
}
