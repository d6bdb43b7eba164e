using BenchmarkDotNet.Attributes;
using Doubledeck.Driving;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Hardening;

/// <summary>One whole seeded greedy game, headless, from a fresh save folder to its game over: time and allocations per game.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class BotGameBenchmark
{
    [Params(1, 7)]
    public int Seed { get; set; }

    [Benchmark]
    public long GreedyGame()
    {
        using var run = new GameRun(seed: Seed);
        var bot = new BotRunner(run.World, new GreedyBrain(), 1, _ => { });
        run.Run(bot.Run(), maxFrames: 1_000_000);
        return bot.Moves;
    }
}
