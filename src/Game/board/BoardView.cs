namespace Doubledeck.Game.Board;

/// <summary>A snapshot of what a player sees on the board, to weigh a move on.</summary>
/// <param name="Stacks">Each stack's cards, bottom card first.</param>
/// <param name="Top">The pile's top card, the one to play.</param>
public sealed record BoardView(IReadOnlyList<IReadOnlyList<StackCard>> Stacks, int Capacity, StackCard Top, bool BombUnlocked, bool HolderFree)
{
    /// <summary>The pile's top card could go into a holder: one is free, and a star is never thrown away.</summary>
    public bool CanDiscard => HolderFree && CardDiscarder.Takes(Top.Type);

    public static BoardView Read(IReadOnlyList<CardStack> stacks, CardDrawer drawer, BombCardDrawer bombCardDrawer, CardDiscarder discarder)
    {
        var cards = new List<IReadOnlyList<StackCard>>(stacks.Count);
        int capacity = 0;
        foreach (var stack in stacks)
        {
            cards.Add(stack.RuleCards().ToArray());
            capacity = stack.Capacity;
        }

        return new BoardView(cards, capacity, StackCard.Of(drawer.TopCard ?? throw new InvalidOperationException("The pile holds no card.")), !bombCardDrawer.IsLocked, !discarder.IsFilled);
    }
}
