using System.Diagnostics;
using System.Globalization;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Players;

/// <summary>
/// <c>--hint-times [POSITIONS] [SEED]</c>: the time of one hint, as the window asks it (a tenth of a
/// second at most) and as a seeded run does (a count of positions), on POSITIONS positions (200
/// unless given) of a game the expert plays from SEED (1 unless given), after ten of warm-up; prints
/// the median, the 99th percentile and the longest, with the depth reached.
/// </summary>
public static class HintTimesCommand
{
    public static int Run(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var expert = new ExpertChoice();
        var board = new BoardModel(BoardText.Rules, Deck.FromSeed(seed), Progress.Start);
        var positions = new List<PlayerView>();
        while (positions.Count < count + 10 && !board.IsGameOver)
        {
            var view = PlayerView.Of(board);
            positions.Add(view);
            board.PlayInPlace(expert.Choose(view, ThinkBudget.OfNodes(2_000)).Move);
        }

        foreach (var (name, budget) in new[] { ("window", ThinkBudget.Hint), ("seeded", ThinkBudget.OfNodes(200_000)) })
        {
            var times = new List<double>();
            var depths = new List<int>();
            for (int i = 0; i < positions.Count; i++)
            {
                long start = Stopwatch.GetTimestamp();
                var result = expert.Choose(positions[i], budget);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i >= 10)
                {
                    times.Add(ms);
                    depths.Add(result.Depth);
                }
            }

            times.Sort();
            depths.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name} hint ({Describe(budget)}), {times.Count} positions: p50 {At(times, 0.5):0.0} ms, p99 {At(times, 0.99):0.0} ms, longest {times[^1]:0.0} ms; depth median {depths[depths.Count / 2]}, least {depths[0]}"));
        }

        return 0;
    }

    private static string Describe(ThinkBudget budget) => budget.Time is { } time
        ? string.Create(CultureInfo.InvariantCulture, $"{time.TotalMilliseconds:0} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{budget.Nodes} positions");

    private static double At(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}
