using BenchmarkDotNet.Attributes;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Model;

/// <summary>
/// One expert choice on positions of a seeded game (every 40th move of its first 400, played by the
/// expert itself), at a budget of positions: the time and bytes per choice, and from them the
/// positions weighed per second (the count the set-up prints over the time of one choice).
/// </summary>
[MemoryDiagnoser]
public class ExpertChoiceBenchmark
{
    private readonly ExpertChoice _expert = new();
    private PlayerView[] _positions = [];

    [Params(20_000, 200_000)]
    public long Budget { get; set; }

    [GlobalSetup]
    public void PlayAGame()
    {
        var board = new BoardModel(BoardText.Rules, Deck.FromSeed(1), Progress.Start);
        var positions = new List<PlayerView>();
        for (int move = 0; move < 400; move++)
        {
            var view = PlayerView.Of(board);
            if (move % 40 == 0)
            {
                positions.Add(view);
            }

            board.PlayInPlace(_expert.Choose(view, ThinkBudget.OfNodes(20_000)).Move);
        }

        _positions = [.. positions];
        long nodes = 0;
        foreach (var position in _positions)
        {
            nodes += _expert.Choose(position, ThinkBudget.OfNodes(Budget)).Nodes;
        }

        Console.WriteLine($"// {nodes / _positions.Length} positions weighed a choice at a budget of {Budget}");
    }

    /// <summary>One operation is one choice.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public long Choose()
    {
        long nodes = 0;
        foreach (var position in _positions)
        {
            nodes += _expert.Choose(position, ThinkBudget.OfNodes(Budget)).Nodes;
        }

        return nodes;
    }
}
