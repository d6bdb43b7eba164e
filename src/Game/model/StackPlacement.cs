namespace Doubledeck.Game.Model;

/// <summary>What placing one card on a stack does: every step in order, and the cards left afterwards.</summary>
public sealed record StackPlacement(IReadOnlyList<StackCard> Cards, IReadOnlyList<StackStep> Steps)
{
    /// <summary>The placement's points before the game's multiplier.</summary>
    public int Points
    {
        get
        {
            int points = 0;
            foreach (var step in Steps)
            {
                points += step.Scored;
            }

            return points;
        }
    }

    public bool Made2048
    {
        get
        {
            foreach (var step in Steps)
            {
                if (step.Makes2048)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
