namespace Doubledeck.Game.Model;

/// <summary>The board's shape and draw table, fixed for a game.</summary>
/// <param name="PileSize">How many of the pile's cards stand on view; the first is the one to play.</param>
/// <param name="MarkOf">What a holder shows for the card it takes; a board without a screen may leave the mark blank.</param>
public sealed record BoardRules(int StackCount, int Capacity, int PileSize, int HolderCount, IReadOnlyList<CardOdds> Odds, Func<StackCard, HolderMark>? MarkOf = null);
