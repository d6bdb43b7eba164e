using Doubledeck.Game.Model;

namespace Doubledeck.Driving;

/// <summary>Plays the game's own greedy choice.</summary>
public sealed class GreedyBrain : IBotBrain
{
    public BoardMove Choose(BoardModel board) => GreedyChoice.Choose(board.View());
}
