/*
 * Collects the index of each stack that accepts the card, throws the card away when that is legal
 * and either no stack fits or a 5% draw says so, and otherwise picks one of the collected stacks
 * with equal chance.
 */
using Doubledeck.Game.Model;

namespace Doubledeck.Driving;

/// <summary>Plays any legal move at random, now and then throwing a card away.</summary>
public sealed class RandomBrain(Random random) : IBotBrain
{
    public BoardMove Choose(BoardModel board)
    {
        var options = new List<int>();
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            if (board.Check(BoardMove.OnStack(i)) == MoveRefusal.None)
            {
                options.Add(i);
            }
        }

        if (board.Check(BoardMove.Discard) == MoveRefusal.None && (options.Count == 0 || random.NextDouble() < 0.05))
        {
            return new BoardMove(BoardMoveKind.Discard);
        }

        if (options.Count > 0)
        {
            return new BoardMove(BoardMoveKind.Stack, options[random.Next(options.Count)]);
        }

        // Reached only when no stack fits and the discard is refused too.
        return GreedyChoice.LastResort(board.View());
    }
}
