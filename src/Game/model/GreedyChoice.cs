namespace Doubledeck.Game.Model;

/// <summary>
/// A sensible, short-sighted player's choice: the move that scores most now; without a merge, the
/// emptiest stack that takes the card; a holder only when that would fill a stack, and the bomb on
/// the fullest stack when nothing else helps. Pure, so the built-in player and the game itself can both ask it.
/// </summary>
public static class GreedyChoice
{
    /// <summary>What the making of a 2048 is worth to this player on top of the merge's own points.</summary>
    private const int TwoThousandFortyEightBonus = 4096;

    public static BoardMove Choose(BoardView board)
    {
        int bestScoring = -1;
        int bestPoints = 0;
        int emptiest = -1;
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            var stack = board.Stacks[i];
            if (!StackRules.Accepts(stack, board.Capacity, board.Top))
            {
                continue;
            }

            int points = StackRules.Weigh(stack, board.Top, out bool made2048) + (made2048 ? TwoThousandFortyEightBonus : 0);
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
            return new BoardMove(BoardMoveKind.Stack, bestScoring);
        }

        bool wouldFill = emptiest >= 0 && board.Stacks[emptiest].Count + 1 >= board.Capacity;
        int fullest = Fullest(board);
        if (board.BombUnlocked && fullest >= 0 && board.Stacks[fullest].Count >= board.Capacity - 1)
        {
            return new BoardMove(BoardMoveKind.Bomb, fullest);
        }

        if (board.CanDiscard && (emptiest < 0 || wouldFill))
        {
            return new BoardMove(BoardMoveKind.Discard);
        }

        return emptiest >= 0 ? new BoardMove(BoardMoveKind.Stack, emptiest) : LastResort(board);
    }

    /// <summary>When no card can be placed or thrown away: the bomb if it is free, else its video.</summary>
    public static BoardMove LastResort(BoardView board)
    {
        int fullest = Fullest(board);
        if (fullest < 0)
        {
            return new BoardMove(BoardMoveKind.None);
        }

        return board.BombUnlocked ? new BoardMove(BoardMoveKind.Bomb, fullest) : new BoardMove(BoardMoveKind.UnlockBomb);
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
