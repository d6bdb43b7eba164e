using BenchmarkDotNet.Attributes;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Model;

/// <summary>
/// The board model alone playing the first moves of a seeded greedy game from its first board: the
/// time and the allocations of one <see cref="BoardModel.Play"/>, and of one <see cref="BoardModel.PlayInPlace"/>
/// as the game plays, every choice made beforehand.
/// </summary>
[MemoryDiagnoser]
public class BoardPlayBenchmark
{
    private const int Moves = 400;

    private BoardSnapshot _start = null!;
    private BoardMove[] _moves = [];

    [Params(1, 7)]
    public int Seed { get; set; }

    /// <summary>With the board's own outcome, as the game plays, or an outcome of its own per move.</summary>
    [Params(false, true)]
    public bool InPlace { get; set; }

    [GlobalSetup]
    public void RecordGame()
    {
        var board = new BoardModel(BoardText.Rules, Deck.FromSeed(Seed), Progress.Start);
        _start = board.Snapshot();
        var moves = new List<BoardMove>();
        while (moves.Count < Moves)
        {
            var move = GreedyChoice.Choose(board.View());
            // A video's unlock is a move like any other.
            if (board.IsGameOver || move.Kind == BoardMoveKind.None || !board.Play(move).Accepted)
            {
                throw new InvalidOperationException($"the seed's game ends after {moves.Count} moves, before {Moves}");
            }

            moves.Add(move);
        }

        _moves = [.. moves];
    }

    /// <summary>One operation is one move; the first board is rebuilt once for all of them.</summary>
    [Benchmark(OperationsPerInvoke = Moves)]
    public int PlayAGame()
    {
        var board = BoardModel.FromSnapshot(BoardText.Rules, _start);
        int points = 0;
        foreach (var move in _moves)
        {
            points += (InPlace ? board.PlayInPlace(move) : board.Play(move)).Points;
        }

        return points;
    }
}
