using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Players;

/// <summary>
/// <c>--players GAMES [FIRST-SEED] [BUDGET] [JOBS] [MOVE-CAP]</c>: the greedy and the expert player each play the
/// same GAMES seeded games (seeds FIRST-SEED on, 1 unless given) on the board model alone, every game
/// from a first game's standing (level 1, multiplier ×1), as from a fresh save folder; then the median
/// and quartiles of the score and of the moves survived of each, and the ratio of the medians. BUDGET
/// is the expert's positions per move (20000 unless given), or a time such as <c>100ms</c>; JOBS games
/// run side by side (4 unless given); a game still going after MOVE-CAP moves (10000 unless given) is
/// cut there and counted as it stands. <c>DOUBLEDECK_PLAYERS_LOG=FILE</c> writes a line per game;
/// <c>DOUBLEDECK_EXPERT_WEIGHTS=Buried=0,ChainLink=12</c> plays the expert with other weights, to tune them.
/// </summary>
public static class PlayersCommand
{
    public static int Run(string[] args)
    {
        int games = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        int firstSeed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var budget = args.Length > 3 ? ParseBudget(args[3]) : ThinkBudget.OfNodes(20_000);
        int jobs = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 4;
        long cap = args.Length > 5 ? long.Parse(args[5], CultureInfo.InvariantCulture) : 10_000;
        string? log = Environment.GetEnvironmentVariable("DOUBLEDECK_PLAYERS_LOG");
        var weights = Weights(Environment.GetEnvironmentVariable("DOUBLEDECK_EXPERT_WEIGHTS") ?? "");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games} games a player, seeds {firstSeed} to {firstSeed + games - 1}, the expert at {Describe(budget)}, {jobs} at a time, a game cut after {cap} moves"));
        var lines = new ConcurrentBag<string>();
        var greedy = Play("greedy", games, firstSeed, jobs, cap, () => board => GreedyChoice.Choose(board.View()), lines);
        if (weights != ExpertWeights.Tuned)
        {
            Console.WriteLine($"the expert's weights: {weights}");
        }

        var expert = Play("expert", games, firstSeed, jobs, cap, () => Expert(weights, budget), lines);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"expert / greedy: median score {Median(expert, g => g.Score) / Median(greedy, g => g.Score):0.00}x, median moves {Median(expert, g => g.Moves) / Median(greedy, g => g.Moves):0.00}x"));
        if (log != null)
        {
            File.WriteAllLines(log, lines.Order(StringComparer.Ordinal));
        }

        return 0;
    }

    private static Func<BoardModel, BoardMove> Expert(ExpertWeights weights, ThinkBudget budget)
    {
        var expert = new ExpertChoice(weights);
        return board => expert.Choose(PlayerView.Of(board), budget).Move;
    }

    /// <summary>The tuned weights with the ones named changed, as NAME=VALUE separated by commas.</summary>
    private static ExpertWeights Weights(string text)
    {
        var weights = ExpertWeights.Tuned;
        foreach (string pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = pair.Split('=');
            double value = double.Parse(parts[1], CultureInfo.InvariantCulture);
            weights = parts[0] switch
            {
                nameof(ExpertWeights.FreePlace) => weights with { FreePlace = value },
                nameof(ExpertWeights.EmptyStack) => weights with { EmptyStack = value },
                nameof(ExpertWeights.Buried) => weights with { Buried = value },
                nameof(ExpertWeights.ChainLink) => weights with { ChainLink = value },
                nameof(ExpertWeights.FreeHolder) => weights with { FreeHolder = value },
                nameof(ExpertWeights.BombReady) => weights with { BombReady = value },
                nameof(ExpertWeights.UnmatchedWhenFull) => weights with { UnmatchedWhenFull = value },
                nameof(ExpertWeights.MadeTwoThousandFortyEight) => weights with { MadeTwoThousandFortyEight = value },
                nameof(ExpertWeights.Loss) => weights with { Loss = value },
                _ => throw new ArgumentException($"no weight called {parts[0]}"),
            };
        }

        return weights;
    }

    private static ThinkBudget ParseBudget(string text) => text.EndsWith("ms", StringComparison.Ordinal)
        ? ThinkBudget.OfTime(TimeSpan.FromMilliseconds(int.Parse(text[..^2], CultureInfo.InvariantCulture)))
        : ThinkBudget.OfNodes(long.Parse(text, CultureInfo.InvariantCulture));

    private static string Describe(ThinkBudget budget) => budget.Time is { } time
        ? string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:0} ms a move")
        : string.Create(CultureInfo.InvariantCulture, $"{budget.Nodes} positions a move");

    private static Game[] Play(string name, int games, int firstSeed, int jobs, long cap, Func<Func<BoardModel, BoardMove>> player, ConcurrentBag<string> lines)
    {
        var clock = Stopwatch.StartNew();
        var results = new Game[games];
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            int seed = firstSeed + i;
            results[i] = PlayOne(seed, cap, player());
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{name} seed {seed}: score {results[i].Score}, moves {results[i].Moves}, level {results[i].Level}{(results[i].Moves >= cap ? ", cut" : "")}"));
        });

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: score {Quartiles(results, g => g.Score)}; moves {Quartiles(results, g => g.Moves)}; {results.Count(g => g.Moves >= cap)} cut ({clock.Elapsed.TotalSeconds:0.0} s)"));
        return results;
    }

    /// <summary>One game as a fresh save folder plays it with <c>--seed</c>: the same deck, the same first standing, the bomb slot locked.</summary>
    private static Game PlayOne(int seed, long cap, Func<BoardModel, BoardMove> choose)
    {
        var board = new BoardModel(BoardText.Rules, Deck.FromSeed(seed), Progress.Start);
        long moves = 0;
        while (!board.IsGameOver && moves < cap)
        {
            var move = choose(board);
            if (move.Kind == BoardMoveKind.None)
            {
                break;
            }

            if (!board.PlayInPlace(move).Accepted)
            {
                throw new InvalidOperationException($"seed {seed}: the board refused {move} after {moves} moves");
            }

            moves += move.Kind is BoardMoveKind.Stack or BoardMoveKind.Discard or BoardMoveKind.Bomb ? 1 : 0;
        }

        return new Game(board.Progress.Score, moves, board.Progress.Level);
    }

    private static string Quartiles(Game[] games, Func<Game, double> of)
    {
        var sorted = games.Select(of).Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"median {Quantile(sorted, 0.5):0}, quartiles {Quantile(sorted, 0.25):0} to {Quantile(sorted, 0.75):0}");
    }

    private static double Median(Game[] games, Func<Game, double> of) => Quantile(games.Select(of).Order().ToArray(), 0.5);

    /// <summary>Linear between the two nearest ranks.</summary>
    private static double Quantile(double[] sorted, double q)
    {
        double rank = q * (sorted.Length - 1);
        int low = (int)Math.Floor(rank);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (rank - low));
    }

    private readonly record struct Game(double Score, double Moves, int Level);
}
