using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A short soak: whole bot games checked after every move, with a live heap that must not grow from
/// game to game, then repeated scene loads that must not leak objects.
/// </summary>
[Collection(Alone.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void BotGamesKeepEveryBoardInvariantAndLeakNeitherBytesNorObjects()
    {
        var report = SoakRun.Play(games: 6, reloads: 100, seed: 3, report: output.WriteLine);
        output.WriteLine(report.ToString());

        Assert.Equal(6, report.Games);
        Assert.True(report.Checks > 100, $"only {report.Checks} boards were checked");
        // A record kept of every sound played grew it by about 46 KB a game; what stays (the career's
        // last games, the save's text) is a few kilobytes and bounded.
        Assert.True(report.HeapGrowthPerGame < 16 * 1024, "the live heap grows from game to game: " + string.Join(", ", report.LiveBytes));
        // The first loads may still warm shared objects up; after that every load leaves the same world.
        var steady = report.ObjectCounts.Skip(2).Distinct().ToList();
        Assert.True(steady.Count == 1, "live objects after each reload vary: " + string.Join(", ", report.ObjectCounts));
    }
}
