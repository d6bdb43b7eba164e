namespace Doubledeck.Game.Model;

/// <summary>One row of the pile's draw table: a kind of card, the level that first deals it, and its weight among the unlocked rows.</summary>
public readonly record struct CardOdds(CardType Type, int UnlockLevel, float Probability);
