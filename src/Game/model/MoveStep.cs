namespace Doubledeck.Game.Model;

/// <summary>
/// One thing a move does, in the order the screen shows them. Only the members of its kind are set.
/// </summary>
/// <param name="Place">The stack for a land, merge, bomb or leave; the holder for a discard or an emptied holder.</param>
/// <param name="Card">Land: the card that arrived. Merge: the survivor with its new value. Discard: the card thrown.</param>
/// <param name="Points">Merge: the survivor's new value. Bomb: the total of the values it cleared.</param>
/// <param name="Combo">Merge: its place in the chain, from 1. Bomb: 1.</param>
/// <param name="Scored">What the step added to the score, the multiplier included.</param>
/// <param name="BelowLeaves">Merge onto a star: the star underneath goes and the top card takes its place.</param>
/// <param name="WithStar">Merge: a star was one of the two cards.</param>
/// <param name="Level">Level-up: the level reached. Leave: the multiplier it raised to.</param>
/// <param name="After">The player's standing once the step is done: what the screen shows when it shows the step.</param>
public readonly record struct MoveStep(
    MoveStepKind Kind,
    int Place,
    StackCard Card = default,
    int Points = 0,
    int Combo = 0,
    int Scored = 0,
    bool BelowLeaves = false,
    bool WithStar = false,
    int Level = 0,
    Progress After = default);
