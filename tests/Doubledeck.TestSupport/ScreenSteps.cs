using Doubledeck.Game.Model;

namespace Doubledeck.TestSupport;

/// <summary>Steps as the model makes them, to show on a screen without playing a move.</summary>
public static class ScreenSteps
{
    /// <summary>A merge to this value at this place of its chain, scored on <paramref name="shown"/>, with the standing it leaves.</summary>
    public static MoveStep Merge(Progress shown, int value, int combo)
    {
        var after = shown.Add(value, combo, out int points, out _);
        return new MoveStep(MoveStepKind.Merge, 0, new StackCard(CardType.Normal, value), value, combo, points, After: after);
    }

    /// <summary>A level reached, with the standing it leaves.</summary>
    public static MoveStep LevelUp(Progress shown, int level) => new(MoveStepKind.LevelUp, 0, Level: level, After: shown with { Level = level });
}
