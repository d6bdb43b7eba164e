using Doubledeck.Game.Model;

namespace Doubledeck.Driving;

/// <summary>How a built-in player chooses its next move: from what the board shows, never from its deck.</summary>
public interface IBotBrain
{
    BoardMove Choose(BoardModel board);
}
