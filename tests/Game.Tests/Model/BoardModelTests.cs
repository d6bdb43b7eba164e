using Doubledeck.Game.Model;
using static Doubledeck.TestSupport.BoardText;

namespace Game.Tests.Model;

/// <summary>The board's rules as the model plays them: placements, chains, bombs, stars, 2048s, levels, refusals and the end of a game.</summary>
public sealed class BoardModelTests
{
    /// <summary>The stacks, the pile, the move ("0" a card on stack 0, "b0" the bomb on it), the stacks after, the score after and the steps.</summary>
    public static TheoryData<string, string, string, string, int, string> Moves => new()
    {
        { "-", "4 2", "0", "4|-|-|-|-", 0, "land 4" },
        { "4", "2 2", "0", "4 2|-|-|-|-", 0, "land 2" },
        { "4", "4 2", "0", "8|-|-|-|-", 8, "land 4, merge 8×1 +8" },
        // The chain runs down the stack, each merge counting its place in it.
        { "16 8 4", "4 2", "0", "32|-|-|-|-", 136, "land 4, merge 8×1 +8, merge 16×2 +32, merge 32×3 +96" },
        { "2 8 4", "4 2", "0", "2 16|-|-|-|-", 40, "land 4, merge 8×1 +8, merge 16×2 +32" },
        // A star doubles what it meets, from above or from below, and the chain goes on.
        { "4", "* 2", "0", "8|-|-|-|-", 8, "land *, merge 8×1 +8 star" },
        { "*", "4 2", "0", "8|-|-|-|-", 8, "land 4, merge 8×1 +8 star" },
        { "8 4", "* 2", "0", "16|-|-|-|-", 40, "land *, merge 8×1 +8 star, merge 16×2 +32" },
        // A bomb clears its stack and scores every value in it once, its own included (the valueless one counts −1).
        { "2 4", "b4 2", "0", "-|-|-|-|-", 10, "land b4, bomb 10 +10" },
        { "2 4|8", "2 2", "b1", "2 4|-|-|-|-", 7, "land B, bomb 7 +7" },
        { "2 16", "b8 2", "0", "2 16 b8|-|-|-|-", 0, "land b8" },
        // A 2048 leaves the board at once and raises the multiplier.
        { "1024", "1024 2", "0", "-|-|-|-|-", 2048, "land 1024, merge 2048×1 +2048, leave ×2" },
        { "4 1024 512", "512 2", "0", "4|-|-|-|-", 5120, "land 512, merge 1024×1 +1024, merge 2048×2 +4096, level 2, leave ×2" },
        // Steps after the 2048 score at the raised multiplier.
        { "4 * 1024", "1024 2", "0", "8|-|-|-|-", 2080, "land 1024, merge 2048×1 +2048, leave ×2, merge 8×2 +32 star" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMoveLandsOrRunsItsChainAndScoresEachStep(string stacks, string pile, string move, string after, int score, string steps)
    {
        var board = Restored(stacks, pile, bombLocked: false);

        var outcome = board.Play(Parse(move));

        Assert.True(outcome.Accepted);
        Assert.Equal(steps, Steps(outcome));
        Assert.Equal(after, Stacks(board));
        Assert.Equal(score, board.Progress.Score);
        Assert.Equal(score, outcome.Points);
        Assert.Equal(outcome.Steps.Sum(s => s.Scored), outcome.Points);
    }

    [Fact]
    public void TheMultiplierCountsInEveryStepAndTheLevelRisesOnceWhenTheThresholdIsCrossed()
    {
        var board = Restored("16 8 4", "4 2", progress: Progress.Start with { ElapsedScoreForNextLevel = 4990, Multiplier = 3, BestScore = 100 });

        var outcome = board.Play(BoardMove.OnStack(0));

        // 8×1×3 = 24 reaches 5000; 16×2×3 = 96 and 32×3×3 = 288 count towards level 3's 6000.
        Assert.Equal("land 4, merge 8×1 +24, level 2, merge 16×2 +96, merge 32×3 +288", Steps(outcome));
        Assert.Equal(new Progress(408, 2, 6000, 4990 + 408 - 5000, 3, 408), board.Progress);
    }

    [Fact]
    public void PointsBeyondTheLargestScoreStopThere()
    {
        var board = Restored("1024", "1024 2", progress: Progress.Start with { Score = int.MaxValue - 10, Multiplier = int.MaxValue });

        board.Play(BoardMove.OnStack(0));

        Assert.Equal(int.MaxValue, board.Progress.Score);
        Assert.Equal(int.MaxValue, board.Progress.Multiplier);
    }

    /// <summary>The stacks, the pile, the filled holders, the bomb slot locked, the move, why it is refused.</summary>
    public static TheoryData<string, string, int, bool, string, MoveRefusal> Refusals => new()
    {
        { "2 4 2 4 2 4 2 4", "8 2", 0, true, "0", MoveRefusal.StackRefuses },
        { "*", "* 2", 0, true, "0", MoveRefusal.StackRefuses },
        { "-", "4 2", 0, false, "b0", MoveRefusal.StackRefuses },
        { "4", "4 2", 0, true, "b0", MoveRefusal.BombLocked },
        { "-", "* 2", 0, true, "d", MoveRefusal.StarKept },
        { "-", "4 2", 3, true, "d", MoveRefusal.HoldersFull },
        { "-", "4 2", 0, true, "5", MoveRefusal.NoSuchPlace },
        { "-", "4 2", 0, true, "-1", MoveRefusal.NoSuchPlace },
        { "-", "4 2", 1, true, "e1", MoveRefusal.HolderEmpty },
        { "-", "4 2", 1, true, "e3", MoveRefusal.NoSuchPlace },
        { "-", "4 2", 0, false, "u", MoveRefusal.BombUnlocked },
        { "-", "4 2", 0, true, "none", MoveRefusal.NoMove },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedMoveSaysWhyAndChangesNothing(string stacks, string pile, int filled, bool bombLocked, string move, MoveRefusal refusal)
    {
        var board = Restored(stacks, pile, filled, bombLocked);
        string before = Describe(board);

        var outcome = board.Play(Parse(move));

        Assert.Equal(refusal, outcome.Refusal);
        Assert.Empty(outcome.Steps);
        Assert.Null(outcome.NewPileCard);
        Assert.Equal(before, Describe(board));
    }

    [Fact]
    public void TakingThePilesTopDealsOneCardBehindAndTheOtherMovesLeaveThePileAlone()
    {
        var board = Restored("-", "4 8", filledHolders: 1);

        var played = board.Play(BoardMove.OnStack(0));
        Assert.Equal([Card("8"), played.NewPileCard!.Value], board.Pile);

        var thrown = board.Play(BoardMove.Discard);
        Assert.Equal("discard 8 into 1", Steps(thrown));
        Assert.Equal([played.NewPileCard!.Value, thrown.NewPileCard!.Value], board.Pile);
        Assert.Equal([true, true, false], board.Holders.Select(h => h != null));
        Assert.Equal(new HolderMark(0.5f, 0f, 0f, 1f), board.Holders[1]);

        var pile = board.Pile.ToArray();
        Assert.Equal("empty 0", Steps(board.Play(BoardMove.EmptyHolder(0))));
        Assert.Equal("unlock", Steps(board.Play(BoardMove.UnlockBomb)));
        Assert.Equal(pile, board.Pile);
        Assert.False(board.BombLocked);
        Assert.Equal([false, true, false], board.Holders.Select(h => h != null));

        // The used bomb is replaced by a locked one.
        board.Play(BoardMove.BombOn(0));
        Assert.True(board.BombLocked);
    }

    /// <summary>Four full stacks that merge with nothing; the fifth as given.</summary>
    private const string FullRows = "2 4 2 4 2 4 2 4|4 2 4 2 4 2 4 2|2 4 2 4 2 4 2 4|4 2 4 2 4 2 4 2|";

    /// <summary>The fifth stack, the pile, filled holders, the bomb slot locked, the move, whether the game is over after it.</summary>
    public static TheoryData<string, string, int, bool, string, bool> Endings => new()
    {
        // The card fills the last stack and the next one merges with no top.
        { "2 4 2 4 2 4 16", "4 8", 0, true, "4", true },
        { "2 4 2 4 2 4 16", "4 2", 0, true, "4", false },
        { "2 4 2 4 2 4 16", "4 *", 0, true, "4", false },
        // A board already blocked: throwing the card away leaves another that fits nowhere.
        { "2 4 2 4 2 4 2 16", "8 32", 0, true, "d", true },
        { "2 4 2 4 2 4 2 16", "8 4", 0, true, "d", false },
        // Any move on a blocked board ends the game: a video that empties a holder or opens the bomb slot too.
        { "2 4 2 4 2 4 2 16", "8 16", 1, true, "e0", true },
        { "2 4 2 4 2 4 2 16", "8 16", 0, true, "u", true },
        // The bomb clears a stack, which leaves room.
        { "2 4 2 4 2 4 2 16", "8 16", 0, false, "b0", false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryMoveTakenEndsTheGameWhenItLeavesTheBoardBlocked(string fifth, string pile, int filled, bool bombLocked, string move, bool over)
    {
        var board = Restored(FullRows + fifth, pile, filled, bombLocked);
        // A board restored blocked waits for a move.
        Assert.False(board.IsGameOver);

        var outcome = board.Play(Parse(move));

        Assert.True(outcome.Accepted);
        Assert.Equal(over, outcome.GameOver);
        Assert.Equal(over, board.IsGameOver);
        if (over)
        {
            string end = Describe(board);
            Assert.Equal(MoveRefusal.GameOver, board.Play(BoardMove.Discard).Refusal);
            Assert.Equal(end, Describe(board));
        }
    }

    [Fact]
    public void TheNextGameStartsEmptyInEveryPartAndKeepsWhatOutlivesAGame()
    {
        var board = Restored(FullRows + "2 4 2 4 2 4 16", "4 8", filledHolders: 2, bombLocked: false,
            progress: new Progress(700, 3, 7000, 300, 2, 900));
        board.Play(BoardMove.OnStack(4));
        Assert.True(board.IsGameOver);

        board.StartNextGame();

        Assert.Equal("-|-|-|-|-", Stacks(board));
        Assert.All(board.Holders, Assert.Null);
        Assert.Equal(2, board.Pile.Count);
        Assert.False(board.IsGameOver);
        Assert.False(board.BombLocked);
        Assert.Equal(new Progress(0, 3, 7000, 0, 2, 900), board.Progress);
        Assert.True(board.Play(BoardMove.OnStack(0)).Accepted);
    }

    [Fact]
    public void ACopyOrASnapshotPlaysOnAsTheOriginalWouldAndLeavesItAlone()
    {
        var board = new BoardModel(Rules, Deck.FromSeed(7), Progress.Start);
        var copy = board.Copy();
        var rebuilt = BoardModel.FromSnapshot(Rules, board.Snapshot());
        // A board with a game of its own under way, made the same in place.
        var overwritten = new BoardModel(Rules, Deck.FromSeed(8), Progress.Start, bombLocked: false);
        for (int i = 0; i < 30; i++)
        {
            overwritten.Play(GreedyChoice.Choose(overwritten.View()));
        }

        overwritten.CopyFrom(board);
        string before = Describe(board);
        Assert.Equal(before, Describe(overwritten));

        foreach (var other in new[] { copy, rebuilt, overwritten })
        {
            for (int i = 0; i < 40 && !other.IsGameOver; i++)
            {
                other.Play(GreedyChoice.Choose(other.View()));
            }
        }

        Assert.Equal(before, Describe(board));
        Assert.Equal(Describe(copy), Describe(rebuilt));
        Assert.Equal(Describe(copy), Describe(overwritten));
        Assert.NotEqual(before, Describe(copy));
    }

    [Fact]
    public void EveryOutcomeOfPlayKeepsItsStepsAndPlayInPlaceTellsTheSameMoveByMove()
    {
        var board = new BoardModel(Rules, Deck.FromSeed(5), Progress.Start);
        var twin = board.Copy();
        var kept = new List<(MoveOutcome Outcome, string Steps)>();
        while (!board.IsGameOver)
        {
            var move = GreedyChoice.Choose(board.View());
            var outcome = board.Play(move);
            var inPlace = twin.PlayInPlace(move);
            Assert.Equal(Steps(outcome), Steps(inPlace));
            Assert.Equal((outcome.Move, outcome.Points, outcome.NewPileCard, outcome.GameOver), (inPlace.Move, inPlace.Points, inPlace.NewPileCard, inPlace.GameOver));
            kept.Add((outcome, Steps(outcome)));
        }

        Assert.Contains(kept, k => k.Outcome.Count(MoveStepKind.Merge) > 1);
        Assert.All(kept, k => Assert.Equal(k.Steps, Steps(k.Outcome)));
        var refused = twin.PlayInPlace(BoardMove.Discard);
        Assert.Equal(MoveRefusal.GameOver, refused.Refusal);
        Assert.Empty(refused.Steps);
    }

    [Fact]
    public void SnapshotsTakenMoveByMoveEachKeepTheirBoardThroughAGameAndTheNext()
    {
        var board = new BoardModel(Rules, Deck.FromSeed(11), Progress.Start);
        var taken = new List<(BoardSnapshot Snapshot, string Board)>();
        for (int game = 0; game < 2; game++)
        {
            while (!board.IsGameOver)
            {
                // What the board holds now, read off its own lists rather than a snapshot.
                string live = Describe(new BoardSnapshot(board.Stacks, board.Pile, board.Holders, board.BombLocked, board.Progress, board.IsGameOver, board.Deck.State));
                var snapshot = board.Snapshot();
                Assert.Equal(live, Describe(snapshot));
                taken.Add((snapshot, live));
                board.Play(GreedyChoice.Choose(board.View()));
            }

            board.StartNextGame();
        }

        Assert.True(taken.Count > 100, $"only {taken.Count} moves were played");
        Assert.All(taken, t => Assert.Equal(t.Board, Describe(t.Snapshot)));
    }

    private static BoardMove Parse(string move) => move switch
    {
        "d" => BoardMove.Discard,
        "u" => BoardMove.UnlockBomb,
        "none" => new BoardMove(BoardMoveKind.None),
        _ when move.StartsWith('b') => BoardMove.BombOn(int.Parse(move[1..], System.Globalization.CultureInfo.InvariantCulture)),
        _ when move.StartsWith('e') => BoardMove.EmptyHolder(int.Parse(move[1..], System.Globalization.CultureInfo.InvariantCulture)),
        _ => BoardMove.OnStack(int.Parse(move, System.Globalization.CultureInfo.InvariantCulture)),
    };
}
