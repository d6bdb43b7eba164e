using System.Diagnostics.CodeAnalysis;

namespace Doubledeck.Game.Model;

/// <summary>What a move did: its steps in order, the points, the pile's new card and whether the game is over.</summary>
public sealed class MoveOutcome
{
    private static readonly IReadOnlyList<MoveStep> NoSteps = [];

    public MoveOutcome(BoardMove move, MoveRefusal refusal, IReadOnlyList<MoveStep> steps, int points, StackCard? newPileCard, bool gameOver)
    {
        Reset(move, refusal, steps, points, newPileCard, gameOver);
    }

    public BoardMove Move { get; private set; }

    /// <summary>None when the board took the move.</summary>
    public MoveRefusal Refusal { get; private set; }

    public bool Accepted => Refusal == MoveRefusal.None;

    public IReadOnlyList<MoveStep> Steps { get; private set; }

    /// <summary>Every step's score together, the multiplier included.</summary>
    public int Points { get; private set; }

    /// <summary>The card dealt at the back of the pile when the move took its top card.</summary>
    public StackCard? NewPileCard { get; private set; }

    /// <summary>The move left the board blocked: the game ended with it.</summary>
    public bool GameOver { get; private set; }

    /// <summary>The board's own outcome, told again for its next move.</summary>
    [MemberNotNull(nameof(Steps))]
    internal void Reset(BoardMove move, MoveRefusal refusal, IReadOnlyList<MoveStep> steps, int points, StackCard? newPileCard, bool gameOver)
    {
        Move = move;
        Refusal = refusal;
        Steps = steps;
        Points = points;
        NewPileCard = newPileCard;
        GameOver = gameOver;
    }

    public static MoveOutcome Refused(BoardMove move, MoveRefusal refusal) => new(move, refusal, NoSteps, 0, null, false);

    /// <summary>How many steps of this kind the move took.</summary>
    public int Count(MoveStepKind kind)
    {
        int count = 0;
        for (int i = 0; i < Steps.Count; i++)
        {
            count += Steps[i].Kind == kind ? 1 : 0;
        }

        return count;
    }
}
