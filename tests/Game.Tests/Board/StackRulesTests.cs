/*
 * Tests the rules for placing and merging on plain lists of cards, with no scene or animation.
 * Placements, FullStackOffers and Sequences are the shared tables; Card and Cards turn their short
 * text into cards, bottom card first. StackRules is asked in two forms, about a pair of cards and
 * about a whole stack, and the tests check that both agree. Place then plays a full chain and
 * reports its steps, points and remaining cards.
 */
using System.Globalization;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

/// <summary>
/// The placement and merge tables, run on plain cards. The stack's own tests replay the same rows
/// through a real stack, so the rules and the animated stack are held to one table.
/// </summary>
public sealed class StackRulesTests
{
    /// <summary>
    /// Lands means the card just comes to rest on the stack; Merge and Bomb name the first step it
    /// sets off, not the whole chain.
    /// </summary>
    public enum Outcome
    {
        Lands,
        Merge,
        Bomb,
        Refused,
    }

    /// <summary>The top card before placing ("-" for an empty stack), the placed card, what it sets off.</summary>
    public static TheoryData<string, string, Outcome> Placements => new()
    {
        { "-", "4", Outcome.Lands },
        { "-", "*", Outcome.Lands },
        { "-", "b4", Outcome.Lands },
        { "-", "B", Outcome.Refused },
        { "4", "4", Outcome.Merge },
        { "4", "2", Outcome.Lands },
        { "2", "4", Outcome.Lands },
        { "4", "*", Outcome.Merge },
        { "4", "b4", Outcome.Bomb },
        { "2", "b4", Outcome.Lands },
        { "4", "B", Outcome.Bomb },
        { "*", "4", Outcome.Merge },
        { "*", "*", Outcome.Refused },
        { "*", "b4", Outcome.Merge },
        { "*", "B", Outcome.Bomb },
        { "b4", "4", Outcome.Bomb },
        { "b8", "4", Outcome.Lands },
        { "b4", "*", Outcome.Bomb },
        { "b4", "b4", Outcome.Bomb },
        { "b4", "b8", Outcome.Lands },
        { "b4", "B", Outcome.Bomb },
    };

    /// <summary>Cards offered to a full stack of five ending in an 8 (2 4 2 4 8).</summary>
    public static TheoryData<string, bool> FullStackOffers => new()
    {
        { "8", true },
        { "4", false },
        { "B", true },
        { "*", true },
        { "b8", true },
        { "b4", false },
    };

    /// <summary>
    /// No two neighbours are equal, so the stack is at rest, and its five cards match the capacity
    /// of 5 used with it.
    /// </summary>
    public const string FullStack = "2 4 2 4 8";

    /// <summary>The stack bottom first ("-" empty), the placed card, each scoring step as value x combo, the cards left.</summary>
    public static TheoryData<string, string, string, string> Sequences => new()
    {
        { "2", "2", "4x1", "4" },
        { "8 4", "4", "8x1 16x2", "16" },
        { "16 8", "4", "", "16 8 4" },
        { "-", "*", "", "*" },
        { "*", "4", "8x1", "8" },
        { "4 2", "*", "4x1 8x2", "8" },
        { "*", "b4", "8x1", "b8" },
        { "2", "b4", "", "2 b4" },
        { "b4 2", "2", "4x1 8x1", "" },
        { "b8 4 2", "2", "4x1 8x2 16x1", "" },
        { "4 8", "B", "11x1", "" },
        { "b8", "*", "8x1", "" },
        { "2 4", "b4", "10x1", "" },
        { "-", "b2", "", "b2" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacementTable(string under, string placed, Outcome expected)
    {
        var cards = Cards(under);
        var card = Card(placed);

        Assert.Equal(expected, Predict(cards, card));
        // A refused card never joins the stack, so there is no stack form to compare.
        if (expected == Outcome.Refused)
        {
            return;
        }

        // The stack form, on a stack already holding both cards, agrees with the pair form.
        var both = cards.Append(card).ToList();
        var stackForm = StackRules.Next(both, 0).Kind switch
        {
            StackStepKind.Bomb => Outcome.Bomb,
            StackStepKind.Merge => Outcome.Merge,
            _ => Outcome.Lands,
        };
        Assert.Equal(expected, stackForm);
        // MergeReady by itself does not settle it: a bomb that is ready goes first, so a merge is
        // expected just when BombReady is false.
        Assert.Equal(expected == Outcome.Merge, StackRules.MergeReady(both) && !StackRules.BombReady(both));
    }

    [Theory]
    [MemberData(nameof(FullStackOffers))]
    public void FullStackTakesOnlyACardThatMergesWithItsTop(string placed, bool accepted)
    {
        Assert.Equal(accepted, StackRules.Accepts(Cards(FullStack), 5, Card(placed)));
        // With one more slot the same 4 is taken, so its refusal above was for lack of room.
        Assert.True(StackRules.Accepts(Cards(FullStack), 6, Card("4")));
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void SequenceScoresInOrder(string start, string placed, string scores, string result)
    {
        var before = Cards(start);
        var placement = StackRules.Place(before, Card(placed));

        Assert.Equal(scores, string.Join(" ", placement.Steps.Select(s => Text(s.Points) + "x" + Text(s.Combo))));
        Assert.Equal(result, Describe(placement.Cards));
        // For "b8 4 2" and a placed 2 the steps are 4x1, 8x2 and 16x1, which makes 4 + 16 + 16 =
        // 36. The bomb counts with combo 1 even after two merges.
        Assert.Equal(placement.Steps.Sum(s => s.Points * s.Combo), placement.Points);
        // Compares with a freshly parsed stack, because Place must leave the list it was given
        // unchanged.
        Assert.Equal(Describe(Cards(start)), Describe(before));
    }

    [Fact]
    public void ATwoThousandFortyEightLeavesAtOnceAndTheCardsUnderItStay()
    {
        var placement = StackRules.Place(Cards("8 1024 512"), Card("512"));

        Assert.Equal([false, true], placement.Steps.Select(s => s.Makes2048));
        Assert.True(placement.Made2048);
        Assert.Equal("8", Describe(placement.Cards));
        // The second merge makes the 2048 at combo 2, so it scores 4096 and the total is 5120.
        Assert.Equal(1024 + (2048 * 2), placement.Points);
        Assert.False(StackRules.Place(Cards("8 512"), Card("512")).Made2048);
    }

    [Fact]
    public void StarMergesKeepTheOtherCardWhereverTheStarLies()
    {
        var onStar = StackRules.Next(Cards("* b4"), 0);
        var starOnTop = StackRules.Next(Cards("16 *"), 2);

        // The 4 doubles to 8 and the combo passed in goes up by one. BelowLeaves is true because
        // the star lies underneath; in the second case the star is on top and the 16 below stays.
        Assert.Equal(new StackStep(StackStepKind.Merge, 8, 1, BelowLeaves: true), onStar);
        Assert.Equal(new StackStep(StackStepKind.Merge, 32, 3, BelowLeaves: false), starOnTop);
    }

    [Fact]
    public void StackFormsReadOnlyTheTopTwoCards()
    {
        Assert.False(StackRules.BombReady(Cards("-")));
        Assert.False(StackRules.BombReady(Cards("b2")));
        // A bomb without a number is ready even by itself, while a numbered one needs a match
        // below it.
        Assert.True(StackRules.BombReady(Cards("B")));
        Assert.False(StackRules.MergeReady(Cards("*")));
        // The two 4s do match, but they lie under the 2 and are not looked at.
        Assert.Equal(StackStepKind.None, StackRules.Next(Cards("4 4 2"), 0).Kind);

        // Two stars never meet through play; the stack form still reads them as a merge, the pair form refuses the second.
        Assert.True(StackRules.MergeReady(Cards("* *")));
        Assert.False(StackRules.HaveNormalMerge(Card("*"), Card("*")));
    }

    /// <summary>
    /// With capacity 0 the empty stack already counts as full, and there is no top card to merge
    /// with.
    /// </summary>
    [Fact]
    public void AnEmptyStackWithNoRoomTakesNothing()
        => Assert.False(StackRules.Accepts(Cards("-"), 0, Card("2")));

    public static StackCard Card(string text)
    {
        var details = CardText.Parse(text);
        return new StackCard(details.CardType, details.Value);
    }

    public static List<StackCard> Cards(params string[] texts) => texts.Select(Card).ToList();

    /// <summary>
    /// A single string picks this overload over the params one, so "8 1024 512" is split into three
    /// cards. The split array then goes to the params overload, one card per entry.
    /// </summary>
    public static List<StackCard> Cards(string stack) => stack is "" or "-" ? [] : Cards(stack.Split(' '));

    private static string Describe(IEnumerable<StackCard> cards) => string.Join(" ", cards.Select(CardText.Describe));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Outcome Predict(List<StackCard> cards, StackCard card)
    {
        // Capacity 8 is more than the table's stacks hold, so a refusal here comes from the cards
        // and not from lack of room.
        if (!StackRules.Accepts(cards, 8, card))
        {
            return Outcome.Refused;
        }

        // Has to come before the pair rules, since cards[^1] would throw on an empty list.
        if (cards.Count == 0)
        {
            return Outcome.Lands;
        }

        if (StackRules.HaveBombMerge(cards[^1], card))
        {
            return Outcome.Bomb;
        }

        return StackRules.HaveNormalMerge(cards[^1], card) ? Outcome.Merge : Outcome.Lands;
    }
}
