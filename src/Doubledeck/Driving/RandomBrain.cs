namespace Doubledeck.Driving;

/// <summary>Plays any legal move at random, now and then throwing a card away.</summary>
public sealed class RandomBrain(Random random) : IBotBrain
{
    public BotMove Choose(BoardView board)
    {
        var options = new List<int>();
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            if (StackSimulation.Accepts(board.Stacks[i], board.Capacity, board.Top))
            {
                options.Add(i);
            }
        }

        bool canDiscard = board.HolderFree && board.Top.Type != CardType.Star;
        if (canDiscard && (options.Count == 0 || random.NextDouble() < 0.05))
        {
            return new BotMove(BotMoveKind.Discard);
        }

        if (options.Count > 0)
        {
            return new BotMove(BotMoveKind.Stack, options[random.Next(options.Count)]);
        }

        return GreedyBrain.LastResort(board);
    }
}
