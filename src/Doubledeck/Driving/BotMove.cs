namespace Doubledeck.Driving;

/// <summary>What a bot decides to do with the pile's top card (or the bomb).</summary>
public readonly record struct BotMove(BotMoveKind Kind, int Stack = -1);
