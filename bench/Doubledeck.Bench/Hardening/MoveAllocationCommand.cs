using System.Globalization;
using Doubledeck.Driving;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Hardening;

/// <summary>
/// <c>--move-bytes [GAMES] [SEED] [TYPES]</c>: seeded greedy games headless, after one game of warm-up,
/// with the bytes the frames' thread allocated per move and per frame (the bot's choice included), then
/// the TYPES (30 unless given) that took most.
/// </summary>
public static class MoveAllocationCommand
{
    public static int Run(string[] args)
    {
        int games = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        int top = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 30;
        using var run = new GameRun(seed: seed);
        var bot = new BotRunner(run.World, new GreedyBrain(), games + 1, _ => { });
        long movesAtWarm = 0, framesAtWarm = 0, frames = 0, bytesAtWarm = 0;
        using var types = new AllocationTypes();
        foreach (var _ in bot.Run())
        {
            run.Step();
            frames++;
            if (bot.GamesPlayed == 1 && bytesAtWarm == 0)
            {
                (movesAtWarm, framesAtWarm, bytesAtWarm) = (bot.Moves, frames, GC.GetAllocatedBytesForCurrentThread());
                types.On = true;
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtWarm;
        long moves = bot.Moves - movesAtWarm;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games} games, {moves} moves, {frames - framesAtWarm} frames: {bytes / (double)moves:0} bytes a move, {bytes / (double)(frames - framesAtWarm):0} bytes a frame"));
        Console.WriteLine("sampled on every thread, by type:");
        foreach (string line in types.Top(top, moves))
        {
            Console.WriteLine(line);
        }

        return 0;
    }
}
