namespace Doubledeck.Game.Model;

/// <summary>
/// How long the expert may think about one choice: a count of positions, which makes its choices the
/// same on every machine, and optionally a time, which makes a slow machine's choice weaker but never late.
/// </summary>
public readonly record struct ThinkBudget(long Nodes, TimeSpan? Time = null)
{
    /// <summary>A hint in the window: a tenth of a second of one core.</summary>
    public static ThinkBudget Hint { get; } = new(long.MaxValue, TimeSpan.FromMilliseconds(100));

    public static ThinkBudget OfNodes(long nodes) => new(nodes);

    public static ThinkBudget OfTime(TimeSpan time) => new(long.MaxValue, time);
}
