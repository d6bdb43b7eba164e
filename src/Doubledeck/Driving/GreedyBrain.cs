namespace Doubledeck.Driving;

/// <summary>
/// Plays the move that scores most now, and otherwise keeps each stack in falling order so that
/// new cards can merge into it later; throws a card away only when every placement would spoil a
/// stack, and uses the bomb on the fullest stack when the board is nearly blocked.
/// </summary>
public sealed class GreedyBrain : IBotBrain
{
    public BotMove Choose(BoardView board)
    {
        double best = double.NegativeInfinity;
        int bestStack = -1;
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            if (!StackSimulation.Accepts(board.Stacks[i], board.Capacity, board.Top))
            {
                continue;
            }

            double value = Evaluate(board, i, board.Top);
            if (value > best)
            {
                best = value;
                bestStack = i;
            }
        }

        bool canDiscard = board.HolderFree && board.Top.Type != CardType.Star;
        int fullest = Fullest(board);
        if (board.BombUnlocked && fullest >= 0 && board.Stacks[fullest].Count >= board.Capacity - 1 && best < 0)
        {
            return new BotMove(BotMoveKind.Bomb, fullest);
        }

        if (bestStack >= 0 && (best > -40 || !canDiscard))
        {
            return new BotMove(BotMoveKind.Stack, bestStack);
        }

        if (canDiscard)
        {
            return new BotMove(BotMoveKind.Discard);
        }

        return LastResort(board);
    }

    /// <summary>When no card can be placed or thrown away: the bomb if it is free, else its video.</summary>
    public static BotMove LastResort(BoardView board)
    {
        int fullest = Fullest(board);
        if (fullest < 0)
        {
            return new BotMove(BotMoveKind.None);
        }

        return board.BombUnlocked ? new BotMove(BotMoveKind.Bomb, fullest) : new BotMove(BotMoveKind.UnlockBomb);
    }

    private static int Fullest(BoardView board)
    {
        int fullest = -1;
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            if (board.Stacks[i].Count > 0 && (fullest < 0 || board.Stacks[i].Count > board.Stacks[fullest].Count))
            {
                fullest = i;
            }
        }

        return fullest;
    }

    private static double Evaluate(BoardView board, int index, SimCard card)
    {
        var stack = new List<SimCard>(board.Stacks[index]);
        bool wasEmpty = stack.Count == 0;
        var (points, made2048) = StackSimulation.Place(stack, card);
        double value = points;
        if (made2048)
        {
            value += 5000;
        }

        if (points == 0)
        {
            // No merge: judge the order the card leaves behind.
            if (wasEmpty)
            {
                value -= 12;
            }
            else
            {
                var below = stack.Count >= 2 ? stack[^2] : default;
                if (card.Type == CardType.Bomb)
                {
                    value -= 25;
                }
                else if (below.Type == CardType.Normal && below.Value > card.Value)
                {
                    // A smaller card under a bigger one can grow into it.
                    value -= 4 * Math.Log2(below.Value / (double)card.Value);
                }
                else
                {
                    value -= 60;
                }
            }
        }

        // Room left matters more as the stack fills.
        int left = board.Capacity - stack.Count;
        value -= left switch { 0 => 80, 1 => 30, 2 => 10, _ => 0 };
        return value;
    }
}
