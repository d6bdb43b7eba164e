using System.Globalization;
using Doubledeck.Game.Model;

namespace Game.Tests.Board;

/// <summary>The greedy player's choice for the pile's top card, on boards written as stacks split by "|".</summary>
public sealed class GreedyChoiceTests
{
    [Theory]
    // The longer chain scores more than the single merge: 8 + 16 × 2 against 8.
    [InlineData("4|8 4|2", "4", 8, false, true, "stack 1")]
    // A 2048 is worth more than a bomb that scores more on its own (2816 against 2048).
    [InlineData("1024|256 512 b1024", "1024", 8, false, true, "stack 0")]
    // A star on the bottom of an emptied stack is still a merge.
    [InlineData("16|8|*", "4", 8, false, true, "stack 2")]
    // Nothing merges: the emptiest stack, the first of equals.
    [InlineData("2 4|16|-|-", "8", 8, false, true, "stack 2")]
    [InlineData("2 4|8 16|32 64", "128", 3, false, false, "stack 0")]
    // The card would fill a stack: into a holder instead, unless the bomb can clear the fullest.
    [InlineData("2 4|8 16|32 64", "128", 3, false, true, "discard")]
    [InlineData("2 4|8 16 2|32 64", "128", 4, true, true, "bomb 1")]
    // Nowhere to go: a holder, else the bomb, else its video.
    [InlineData("2 4|8 16", "32", 2, false, true, "discard")]
    [InlineData("2 4|8 16", "32", 2, true, false, "bomb 0")]
    [InlineData("2 4|8 16", "32", 2, false, false, "unlock")]
    public void ChoosesTheMoveThatScoresMostNowElseKeepsRoom(string stacks, string top, int capacity, bool bombUnlocked, bool holderFree, string expected)
    {
        var board = new BoardView(
            stacks.Split('|').Select(s => (IReadOnlyList<StackCard>)StackRulesTests.Cards(s)).ToList(),
            capacity,
            StackRulesTests.Card(top),
            bombUnlocked,
            holderFree);

        Assert.Equal(expected, Describe(GreedyChoice.Choose(board)));
    }

    [Fact]
    public void AStarIsNeverThrownAway()
    {
        var board = new BoardView([StackRulesTests.Cards("*")], 1, StackRulesTests.Card("*"), false, true);

        Assert.False(board.CanDiscard);
        Assert.Equal("unlock", Describe(GreedyChoice.Choose(board)));
    }

    [Fact]
    public void AnEmptyBoardWithNoRoomLeavesNothingToDo()
    {
        var board = new BoardView([StackRulesTests.Cards("-")], 0, StackRulesTests.Card("2"), true, false);

        Assert.Equal(BoardMoveKind.None, GreedyChoice.Choose(board).Kind);
    }

    private static string Describe(BoardMove move) => move.Kind switch
    {
        BoardMoveKind.Stack => "stack " + move.Stack.ToString(CultureInfo.InvariantCulture),
        BoardMoveKind.Bomb => "bomb " + move.Stack.ToString(CultureInfo.InvariantCulture),
        BoardMoveKind.Discard => "discard",
        BoardMoveKind.UnlockBomb => "unlock",
        _ => "none",
    };
}
