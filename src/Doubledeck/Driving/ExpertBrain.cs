using Doubledeck.Game.Model;

namespace Doubledeck.Driving;

/// <summary>Plays the game's expert choice, thinking within the budget it was given.</summary>
public sealed class ExpertBrain(ThinkBudget budget) : IBotBrain
{
    private readonly ExpertChoice _expert = new();

    public BoardMove Choose(BoardModel board) => _expert.Choose(PlayerView.Of(board), budget).Move;
}
