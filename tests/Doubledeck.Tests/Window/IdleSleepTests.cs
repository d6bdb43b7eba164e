namespace Doubledeck.Tests.Window;

/// <summary>
/// The real game's window on a still board stops running frames, and wakes for each thing it must:
/// a wake from another thread (the save writer's), a key, the next due delayed call, and a quit; and
/// with no input at all, a strip still goes after its time, the game-over count-up reaches its score
/// and a replay reaches its end.
/// </summary>
public sealed class IdleSleepTests(ITestOutputHelper output)
{
    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool])]
    public void AStillWindowSleepsAndWakesForAWakeAKeyADueCallAStripsTimeACountUpAReplayAndAQuit()
    {
        DisplayTools.Require(DisplayTools.Xdotool);
        var result = WindowProbeRunner.RunProbe("sleep");
        output.WriteLine(result.Output);
        output.WriteLine(result.Error);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.Equal(14, result.Output.Split('\n').Count(line => line.StartsWith("ok ", StringComparison.Ordinal)));
    }
}
