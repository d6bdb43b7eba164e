using Doubledeck.Game.Model;
using static Doubledeck.TestSupport.BoardText;

namespace Game.Tests.Model;

/// <summary>The expert player: it reads only what a player sees, finds the moves that plainly win or save the game, and keeps to its budget.</summary>
public sealed class ExpertChoiceTests
{
    private static readonly ThinkBudget Budget = ThinkBudget.OfNodes(20_000);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void ItsChoiceStaysTheSameWhenOnlyTheDecksHiddenStateChanges(int seed)
    {
        // Positions from a real game, early and late, each weighed again over decks that will deal other cards.
        var board = new BoardModel(Rules, Deck.FromSeed(seed), Progress.Start);
        var expert = new ExpertChoice();
        for (int move = 0; move < 300 && !board.IsGameOver; move++)
        {
            if (move % 25 == 0)
            {
                var snapshot = board.Snapshot();
                var chosen = new ExpertChoice().Choose(PlayerView.Of(board), Budget);
                foreach (ulong deck in new[] { 0UL, 1UL, snapshot.DeckState ^ 0xFFFF, ulong.MaxValue })
                {
                    var other = BoardModel.FromSnapshot(Rules, snapshot with { DeckState = deck });
                    Assert.Equal(chosen, expert.Choose(PlayerView.Of(other), Budget));
                }
            }

            Assert.True(board.Play(expert.Choose(PlayerView.Of(board), Budget).Move).Accepted);
        }
    }

    [Fact]
    public void ItMakesTheTwoThousandFortyEightThatIsThereToMake()
    {
        // Only stack 2 runs the 512 down to 2048; stack 0's 512 would merge once and bury nothing, but lose the chance.
        var board = Restored("2 512|16 8 4|2 1024 512|64 32|4", "512 2");

        var choice = new ExpertChoice().Choose(PlayerView.Of(board), Budget);

        Assert.Equal(BoardMove.OnStack(2), choice.Move);
        Assert.Equal(2, board.Play(choice.Move).Steps.Count(s => s.Kind == MoveStepKind.Merge));
        Assert.Equal(2, board.Progress.Multiplier);
    }

    [Fact]
    public void ItPlaysTheBombThatSavesAFullBoard()
    {
        // The 8 merges on stack 0 and leaves every stack full with nothing for the 2 behind it; a holder
        // takes the 8 but leaves the 2 the same nowhere. Only the bomb first leaves room for both.
        const string full = "2 4 2 4 2 4 32 8|2 4 2 4 2 4 2 64|2 4 2 4 2 4 2 128|2 4 2 4 2 4 2 256|2 4 2 4 2 4 2 512";
        var greedy = Restored(full, "8 2", bombLocked: false);
        Assert.True(greedy.Play(GreedyChoice.Choose(greedy.View())).GameOver);
        var board = Restored(full, "8 2", bombLocked: false);

        var choice = new ExpertChoice().Choose(PlayerView.Of(board), Budget);

        Assert.Equal(BoardMoveKind.Bomb, choice.Move.Kind);
        Assert.False(board.Play(choice.Move).GameOver);
        Assert.False(board.Play(new ExpertChoice().Choose(PlayerView.Of(board), Budget).Move).GameOver);
        Assert.False(board.IsGameOver);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(400)]
    [InlineData(50_000)]
    public void ItKeepsToItsBudgetOfPositionsAndStillAnswersWithALegalMove(long nodes)
    {
        var board = Restored("16 8|4 2|2|64 32 16|-", "4 8", filledHolders: 1, bombLocked: false);

        var choice = new ExpertChoice().Choose(PlayerView.Of(board), ThinkBudget.OfNodes(nodes));

        Assert.InRange(choice.Nodes, 0, nodes);
        Assert.Equal(MoveRefusal.None, board.Check(choice.Move));
    }

    [Fact]
    public void WithNothingToWeighItNamesTheOneMoveOrTheBombsVideo()
    {
        // Every stack full, the 8 merging only on stack 3 and no holder free: nothing to search.
        var one = Restored("2 4 2 4 2 4 2 4|2 4 2 4 2 4 2 4|2 4 2 4 2 4 2 4|2 4 2 4 2 4 2 8|2 4 2 4 2 4 2 4", "8 2", filledHolders: 3);
        Assert.Equal(new ExpertResult(BoardMove.OnStack(3), 0, 0), new ExpertChoice().Choose(PlayerView.Of(one), Budget));
    }
}
