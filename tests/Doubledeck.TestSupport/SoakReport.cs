namespace Doubledeck.TestSupport;

/// <summary>What a soak did: games and moves played, boards checked, and the live object count after each reload.</summary>
public sealed record SoakReport(int Games, long Moves, long Checks, long Frames, IReadOnlyList<int> ObjectCounts, TimeSpan Elapsed)
{
    public override string ToString() =>
        $"{Games} games, {Moves} moves, {Checks} boards checked, {Frames} frames, objects after {ObjectCounts.Count} reloads: "
        + (ObjectCounts.Count == 0 ? "-" : $"first {ObjectCounts[0]}, min {ObjectCounts.Min()}, max {ObjectCounts.Max()}, last {ObjectCounts[^1]}")
        + $", in {Elapsed.TotalSeconds:0.0} s";
}
