using System.Diagnostics;
using System.Numerics;
using Doubledeck.Driving;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Ui;

namespace Doubledeck.TestSupport;

/// <summary>
/// Greedy bot games in one process with the board checked after every move and the live heap
/// measured after a full collection at the end of each game, then the game scene loaded again and
/// again with the live scene objects counted after each load. Throws at the first broken invariant,
/// naming the game and move.
/// </summary>
public static class SoakRun
{
    /// <summary>Frames a load gets to settle before its objects are counted: the loading panel and the deal are done by then.</summary>
    private const int SettleFrames = 120;

    /// <param name="checkBoards">Off, the games run at the headless game's own speed, for the memory figures of a long run alone.</param>
    public static SoakReport Play(int games, int reloads, int seed, Action<string>? report = null, bool checkBoards = true)
    {
        var clock = Stopwatch.StartNew();
        using var run = new GameRun(seed: seed);
        var bot = new BotRunner(run.World, new GreedyBrain(), games, line => report?.Invoke(line));
        long raised = 0;
        void OnScored(int points, int combo, Vector2 position) => raised += points;
        run.World.Services.Get<GameEvents>().Scored += OnScored;
        long checks = 0;
        long frames = 0;
        var liveBytes = new List<long>();
        var residentBytes = new List<long>();
        try
        {
            LevelManager? level = null;
            int startScore = 0;
            long checkedMoves = -1;
            foreach (var _ in bot.Run())
            {
                run.Step();
                frames++;
                if (bot.GamesPlayed > liveBytes.Count)
                {
                    // A count of objects misses a list that only grows; the bytes they hold do not.
                    liveBytes.Add(GC.GetTotalMemory(forceFullCollection: true));
                    residentBytes.Add(Environment.WorkingSet);
                }

                var manager = GameScreen.Of(run.World)?.Board;
                var levelManager = GameScreen.Of(run.World)?.Levels;
                if (levelManager != level)
                {
                    // A new game scene: the score starts from what the store holds after its reset.
                    level = levelManager;
                    startScore = levelManager?.Score ?? 0;
                    raised = 0;
                }

                if (!checkBoards || manager == null || levelManager == null || levelManager.CurrentState != LevelManager.State.Playing
                    || manager.IsBoardBusy || manager.Dragging || bot.Moves == checkedMoves)
                {
                    continue;
                }

                checkedMoves = bot.Moves;
                string where = $"game {bot.GamesPlayed + 1}, move {bot.Moves}";
                if (levelManager.Score != startScore + raised)
                {
                    throw new InvalidOperationException($"{where}: the score is {levelManager.Score} but {startScore} + {raised} points were raised");
                }

                if (BoardInvariants.Check(manager, run.Prefs) is { } problem)
                {
                    throw new InvalidOperationException($"{where}: {problem}");
                }

                checks++;
            }
        }
        finally
        {
            run.World.Services.Get<GameEvents>().Scored -= OnScored;
        }

        var counts = new List<int>(reloads);
        for (int i = 0; i < reloads; i++)
        {
            int loads = run.World.Scenes.LoadCount;
            run.World.Scenes.Load(GameManager.MainScene);
            run.StepUntil(() => run.World.Scenes.LoadCount > loads && GameScreen.Of(run.World)?.Board != null, what: "the game scene to load");
            run.Step(SettleFrames);
            counts.Add(run.World.CountObjects());
        }

        return new SoakReport(bot.GamesPlayed, bot.Moves, checks, frames, liveBytes, residentBytes, counts, clock.Elapsed);
    }
}
