using System.Globalization;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Hardening;

/// <summary>
/// <c>--soak [GAMES] [RELOADS] [SEED] [--no-checks]</c>: the long soak, 1,000 bot games with the board checked after
/// every move (not with <c>--no-checks</c>, which measures memory alone at full speed) and 1,000 scene reloads by default. Exit 1 at the first broken invariant or a leak (a
/// live heap that grows from game to game, or live objects that change from load to load).
/// </summary>
public static class SoakCommand
{
    public static int Run(string[] args)
    {
        int games = Arg(args, 1, 1000), reloads = Arg(args, 2, 1000), seed = Arg(args, 3, 1);
        try
        {
            var report = SoakRun.Play(games, reloads, seed, Console.WriteLine, checkBoards: !args.Contains("--no-checks"));
            Console.WriteLine(report);
            if (report.HeapGrowthPerGame >= 16 * 1024)
            {
                Console.Error.WriteLine($"the live heap grows by {report.HeapGrowthPerGame:0} bytes a game");
                return 1;
            }

            var steady = report.ObjectCounts.Skip(2).Distinct().Count();
            if (steady > 1)
            {
                Console.Error.WriteLine("live objects changed across reloads: " + string.Join(", ", report.ObjectCounts.Distinct()));
                return 1;
            }

            return 0;
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine("soak failed: " + ex.Message);
            return 1;
        }
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && !args[index].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;
}
