namespace Doubledeck.Game.Board;

/// <summary>What to do with the pile's top card (or the bomb), and on which stack.</summary>
public readonly record struct BoardMove(BoardMoveKind Kind, int Stack = -1);
