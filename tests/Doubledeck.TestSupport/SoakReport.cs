namespace Doubledeck.TestSupport;

/// <summary>
/// What a soak did: games and moves played, boards checked, the live heap after a full collection at
/// the end of each game with the process's resident memory then, and the live object count after each reload.
/// </summary>
public sealed record SoakReport(int Games, long Moves, long Checks, long Frames, IReadOnlyList<long> LiveBytes, IReadOnlyList<long> ResidentBytes, IReadOnlyList<int> ObjectCounts, TimeSpan Elapsed)
{
    /// <summary>Games the heap is given to warm up (caches, the first scene's art) before its growth counts.</summary>
    public const int WarmUpGames = 2;

    /// <summary>How much the live heap grew from the end of the warm-up to the last game, in bytes per game; 0 for too short a run.</summary>
    public double HeapGrowthPerGame =>
        LiveBytes.Count > WarmUpGames ? (LiveBytes[^1] - LiveBytes[WarmUpGames - 1]) / (double)(LiveBytes.Count - WarmUpGames) : 0;

    public override string ToString() =>
        $"{Games} games, {Moves} moves, {Checks} boards checked, {Frames} frames, live heap "
        + (LiveBytes.Count == 0 ? "-" : $"first {Mb(LiveBytes[0])}, middle {Mb(LiveBytes[LiveBytes.Count / 2])}, last {Mb(LiveBytes[^1])} MB ({HeapGrowthPerGame:0} B a game after the warm-up)")
        + (ResidentBytes.Count == 0 ? "" : $", resident first {Mb(ResidentBytes[0])}, middle {Mb(ResidentBytes[ResidentBytes.Count / 2])}, last {Mb(ResidentBytes[^1])} MB")
        + $", objects after {ObjectCounts.Count} reloads: "
        + (ObjectCounts.Count == 0 ? "-" : $"first {ObjectCounts[0]}, min {ObjectCounts.Min()}, max {ObjectCounts.Max()}, last {ObjectCounts[^1]}")
        + $", in {Elapsed.TotalSeconds:0.0} s";

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
