using Doubledeck.Game.Model;

namespace Doubledeck.Driving;

/// <summary>How a built-in player chooses its next move.</summary>
public interface IBotBrain
{
    BoardMove Choose(BoardView board);
}
