namespace Doubledeck.Driving;

/// <summary>
/// A sensible, short-sighted player: it takes the move that scores most now; without a merge it
/// puts the card on the emptiest stack that takes it; it throws a card away only when that would
/// fill a stack, and uses the bomb on the fullest stack when nothing else helps.
/// </summary>
public sealed class GreedyBrain : IBotBrain
{
    public BotMove Choose(BoardView board)
    {
        int bestScoring = -1;
        int bestPoints = 0;
        int emptiest = -1;
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            var stack = board.Stacks[i];
            if (!StackSimulation.Accepts(stack, board.Capacity, board.Top))
            {
                continue;
            }

            var (points, made2048) = StackSimulation.Place(new List<SimCard>(stack), board.Top);
            points += made2048 ? 4096 : 0;
            if (points > bestPoints)
            {
                bestPoints = points;
                bestScoring = i;
            }

            if (emptiest < 0 || stack.Count < board.Stacks[emptiest].Count)
            {
                emptiest = i;
            }
        }

        if (bestScoring >= 0)
        {
            return new BotMove(BotMoveKind.Stack, bestScoring);
        }

        bool canDiscard = board.HolderFree && board.Top.Type != CardType.Star;
        bool wouldFill = emptiest >= 0 && board.Stacks[emptiest].Count + 1 >= board.Capacity;
        int fullest = Fullest(board);
        if (board.BombUnlocked && fullest >= 0 && board.Stacks[fullest].Count >= board.Capacity - 1)
        {
            return new BotMove(BotMoveKind.Bomb, fullest);
        }

        if (canDiscard && (emptiest < 0 || wouldFill))
        {
            return new BotMove(BotMoveKind.Discard);
        }

        return emptiest >= 0 ? new BotMove(BotMoveKind.Stack, emptiest) : LastResort(board);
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
}
