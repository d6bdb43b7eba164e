using System.Globalization;
using Doubledeck.Driving;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Hardening;

/// <summary>
/// <c>--move-bytes [GAMES] [SEED] [TYPES]</c>: seeded greedy games headless, after one game of warm-up,
/// with the bytes the frames' thread allocated per move and per frame (the bot's choice included), then
/// the TYPES (30 unless given) that took most. The frames that built a new game's scene are also given
/// apart: a scene is built once a game, not once a move. The other threads (the store's writer among
/// them) are counted apart too: the frames' figure is the one kept from run to run.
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
        long movesAtWarm = 0, framesAtWarm = 0, frames = 0, bytesAtWarm = 0, allBytesAtWarm = 0, sceneBytes = 0;
        int scenesAtWarm = 0;
        using var types = new AllocationTypes();
        foreach (var _ in bot.Run())
        {
            int loads = run.World.Scenes.LoadCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Step();
            frames++;
            if (bytesAtWarm != 0 && run.World.Scenes.LoadCount != loads)
            {
                sceneBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            if (bot.GamesPlayed == 1 && bytesAtWarm == 0)
            {
                (movesAtWarm, framesAtWarm, bytesAtWarm) = (bot.Moves, frames, GC.GetAllocatedBytesForCurrentThread());
                allBytesAtWarm = GC.GetTotalAllocatedBytes(precise: true);
                scenesAtWarm = run.World.Scenes.LoadCount;
                types.On = true;
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtWarm;
        long otherBytes = GC.GetTotalAllocatedBytes(precise: true) - allBytesAtWarm - bytes;
        long moves = bot.Moves - movesAtWarm;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games} games, {moves} moves, {frames - framesAtWarm} frames: {bytes / (double)moves:0} bytes a move, {bytes / (double)(frames - framesAtWarm):0} bytes a frame"));
        int scenes = run.World.Scenes.LoadCount - scenesAtWarm;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"of which {sceneBytes / (double)moves:0} bytes a move in the {scenes} frames that built a scene ({sceneBytes / 1024.0 / Math.Max(1, scenes):0.0} KB a scene), {(bytes - sceneBytes) / (double)moves:0} bytes a move in the others"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"not counted above: {otherBytes / (double)moves:0} bytes a move on the other threads (the store's writer, the samples' listener)"));
        Console.WriteLine("sampled on the frames' thread, by type:");
        foreach (string line in types.Top(top, moves))
        {
            Console.WriteLine(line);
        }

        // Not in the figures above: the store's writer thread, and the runtime's.
        Console.WriteLine("sampled on the other threads, by type:");
        foreach (string line in types.TopElsewhere(top, moves))
        {
            Console.WriteLine(line);
        }

        return 0;
    }
}
