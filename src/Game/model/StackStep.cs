namespace Doubledeck.Game.Model;

/// <summary>
/// One thing a stack's top two cards set off. A merge scores the survivor's new value times the combo;
/// a bomb scores the total of the values it clears, once.
/// </summary>
/// <param name="Points">A merge: the survivor's new value. A bomb: the total of every value in the stack.</param>
/// <param name="Combo">The merge's place in its chain, from 1; always 1 for a bomb.</param>
/// <param name="BelowLeaves">A merge onto a star: the star underneath goes and the top card takes its place.</param>
public readonly record struct StackStep(StackStepKind Kind, int Points, int Combo, bool BelowLeaves)
{
    /// <summary>The merge makes a 2048, which leaves the stack at once.</summary>
    public bool Makes2048 => Kind == StackStepKind.Merge && Points == StackRules.LeavingValue;

    /// <summary>What the step adds to the score, before the game's multiplier.</summary>
    public int Scored => Points * Combo;
}
