namespace Doubledeck.Game.Model;

/// <summary>The expert's choice, with how far it looked: the moves of the deepest search it finished, and the positions it weighed.</summary>
public readonly record struct ExpertResult(BoardMove Move, int Depth, long Nodes);
