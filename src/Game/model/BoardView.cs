namespace Doubledeck.Game.Model;

/// <summary>What a player sees on the board, to weigh a move on before the board moves on; a value, as a bot asks for one every choice.</summary>
/// <param name="Stacks">Each stack's cards, bottom card first.</param>
/// <param name="Top">The pile's top card, the one to play.</param>
public readonly record struct BoardView(IReadOnlyList<IReadOnlyList<StackCard>> Stacks, int Capacity, StackCard Top, bool BombUnlocked, bool HolderFree)
{
    /// <summary>The pile's top card could go into a holder: one is free, and a star is never thrown away.</summary>
    public bool CanDiscard => HolderFree && StackRules.CanThrowAway(Top.Type);
}
