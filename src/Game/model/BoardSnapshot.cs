namespace Doubledeck.Game.Model;

/// <summary>
/// The whole board at one moment, as plain values: what the save file holds, and what a board is
/// rebuilt from. Lists are bottom card first for the stacks, top card first for the pile and the holders.
/// </summary>
/// <param name="Holders">Each holder's mark; null while it is empty.</param>
/// <param name="DeckState">The pile's generator, so the rebuilt board deals on as this one would have.</param>
/// <param name="DeckPrepared">The prepared cards the deck deals before its generator; null or empty for none.</param>
public sealed record BoardSnapshot(
    IReadOnlyList<IReadOnlyList<StackCard>> Stacks,
    IReadOnlyList<StackCard> Pile,
    IReadOnlyList<HolderMark?> Holders,
    bool BombLocked,
    Progress Progress,
    bool GameOver,
    ulong DeckState,
    IReadOnlyList<StackCard>? DeckPrepared = null);
