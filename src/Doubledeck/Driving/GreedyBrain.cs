namespace Doubledeck.Driving;

/// <summary>Plays the game's own greedy choice, the one a hint shows.</summary>
public sealed class GreedyBrain : IBotBrain
{
    public BoardMove Choose(BoardView board) => GreedyChoice.Choose(board);
}
