using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>A short soak: whole bot games checked after every move, then repeated scene loads that must not leak objects.</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void BotGamesKeepEveryBoardInvariantAndReloadsLeakNoObjects()
    {
        var report = SoakRun.Play(games: 4, reloads: 100, seed: 3, report: output.WriteLine);
        output.WriteLine(report.ToString());

        Assert.Equal(4, report.Games);
        Assert.True(report.Checks > 100, $"only {report.Checks} boards were checked");
        // The first loads may still warm shared objects up; after that every load leaves the same world.
        var steady = report.ObjectCounts.Skip(2).Distinct().ToList();
        Assert.True(steady.Count == 1, "live objects after each reload vary: " + string.Join(", ", report.ObjectCounts));
    }
}
