/*
 * Checks what a CardStack and its snap target accept, refuse and show. PlacementTable runs a table
 * of card pairs through Predict, which joins the target's CanSnap with the merge rules of
 * StackRules; the other tests call the target and the stack directly. xUnit makes a new instance
 * for each case, so each has its own world, which Dispose releases. The numbers rest on a card 1.5
 * high at scale 1 and a spacing of 0.45 between neighbours.
 */
using System.Numerics;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;
using Outcome = Game.Tests.Board.StackRulesTests.Outcome;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;

namespace Game.Tests.Board;

/// <summary>Which dragged card a stack takes, and what the card would set off there.</summary>
public sealed class CardStackRuleTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    [Theory]
    [MemberData(nameof(StackRulesTests.Placements), MemberType = typeof(StackRulesTests))]
    public void PlacementTable(string under, string placed, Outcome expected)
    {
        var stack = under == "-" ? _board.MakeStack() : _board.MakeStack(under);
        // The card hangs about 0.36 from the anchor in the plane, well inside the 1.2 limit, so
        // the pair of cards decides. The 4 units of depth would put it out of reach if depth
        // counted.
        var card = _board.MakeCard(placed, stack.Target.DropAnchor + new Vector3(0.3f, -0.2f, -4f));

        Assert.Equal(expected, Predict(stack, card));
    }

    [Theory]
    [MemberData(nameof(StackRulesTests.FullStackOffers), MemberType = typeof(StackRulesTests))]
    public void FullStackTakesOnlyACardThatMergesWithItsTop(string placed, bool accepted)
    {
        var stack = _board.MakeStack(Vector3.Zero, 5, StackRulesTests.FullStack.Split(' '));
        var card = _board.MakeCard(placed, stack.TopCard!.Transform.Position);

        Assert.True(stack.IsFull);
        Assert.Equal(accepted, stack.Target.CanSnap(card));
    }

    /// <summary>
    /// The limit is 0.8 × 1.5 × scale: 1.2 at scale 1 and 0.96 at scale 0.8. It is strict, so a
    /// card exactly at the limit is refused.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.2f, false)]
    [InlineData(1f, 1.1999f, true)]
    [InlineData(0.8f, 0.96f, false)]
    [InlineData(0.8f, 0.9599f, true)]
    public void CardMustBeCloserThanFourFifthsOfACardHeight(float scale, float offset, bool accepted)
    {
        var stack = BoardTemplates.Stack().Instantiate(_board.World, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        stack.Host = new SwitchedBoardHost(_board.World);
        stack.Init(scale, Card.UnitCardSize);
        stack.Show([BoardText.Card("2")]);
        var top = stack.TopCard!.Transform.Position;

        // The offset is tried downwards and sideways, with 9 units of depth either way: both axes
        // count alike and depth does not count.
        Assert.Equal(accepted, stack.Target.CanSnap(_board.MakeCard("4", top + new Vector3(0f, -offset, 9f))));
        Assert.Equal(accepted, stack.Target.CanSnap(_board.MakeCard("4", top + new Vector3(offset, 0f, -9f))));
    }

    [Fact]
    public void EmptyStackMeasuresFromItsPlaceMark()
    {
        var stack = _board.MakeStack();
        // The mark is moved off the stack's origin, so an anchor taken from the origin would show.
        // A card at the origin is then 3 units away and refused, while (0.5, -3.5) is about 0.71
        // away and taken.
        stack.Target.CardHolderEffect!.Transform.Position = new Vector3(0f, -3f, 0f);

        Assert.Null(stack.TopCard);
        Assert.Equal(new Vector3(0f, -3f, 0f), stack.Target.DropAnchor);
        Assert.Equal(Vector2.Zero, stack.GetNextCardPoint());
        Assert.False(stack.Target.CanSnap(_board.MakeCard("2", Vector3.Zero)));
        Assert.True(stack.Target.CanSnap(_board.MakeCard("2", new Vector3(0.5f, -3.5f, 0f))));
    }

    [Fact]
    public void StarOverAStarIsRefusedWherever()
    {
        var stack = _board.MakeStack("*");

        Assert.False(stack.Target.CanSnap(_board.MakeCard("*", stack.TopCard!.Transform.Position)));
    }

    [Fact]
    public void HighlightLiesJustInFrontOfTheTopCardAndPlaysTheSnapSound()
    {
        var stack = _board.MakeStack(new Vector3(1f, 2f, 0f), 8, "2", "4", "8");
        var card = _board.MakeCard("8", stack.TopCard!.Transform.Position);

        stack.Target.OnEnterCardSnap(card);

        var highlight = stack.Target.HighlightEffect!;
        Assert.True(highlight.ActiveSelf);
        Assert.Same(card, stack.Target.SnappingCard);
        // Three cards at spacing 0.45 put the top one at 2 - 2 × 0.45 = 1.1. Its depth is 2 ×
        // -0.07 = -0.14, and the highlight lies 0.03 nearer.
        Assert.Equal(1f, highlight.Transform.Position.X, 0.0001f);
        Assert.Equal(2f - 0.9f, highlight.Transform.Position.Y, 0.0001f);
        Assert.Equal(-0.17f, highlight.Transform.Position.Z, 0.0001f);
        Assert.Equal([(ArtNames.SnapClip, new Vector3(0f, 0f, -10f), 0.35f)], _board.Sounds.Played);

        stack.Target.OnExitCardSnap();
        Assert.False(highlight.ActiveSelf);
        Assert.Null(stack.Target.SnappingCard);
    }

    [Fact]
    public void EmptyStacksHighlightSitsAtTheFrontOfTheBoardAndSoundsStayOffWhenSwitchedOff()
    {
        _board.World.Services.Get<AudioManager>().IsSoundEnable = false;
        var stack = _board.MakeStack();
        stack.Target.OnEnterCardSnap(_board.MakeCard("2"));

        // With no top card the same step of 0.03 is taken from depth 0.
        Assert.Equal(-0.03f, stack.Target.HighlightEffect!.Transform.Position.Z, 0.0001f);
        Assert.Empty(_board.Sounds.Played);
    }

    [Fact]
    public void OfferingARefusedCardAndTakingFromAnEmptyStackAreMisuse()
    {
        var stack = _board.MakeStack();

        Assert.Throws<InvalidOperationException>(() => stack.Target.OnEnterCardSnap(_board.MakeCard("B")));
        // The refusal comes before anything is shown, so the highlight is still off after the
        // throw.
        Assert.False(stack.Target.HighlightEffect!.ActiveSelf);
        Assert.Throws<InvalidOperationException>(stack.RemoveTopCard);
    }

    [Fact]
    public void RemoveTopCardHandsTheCardOverUntouched()
    {
        var stack = _board.MakeStack("2", "4");
        var top = stack.TopCard!;
        var position = top.Transform.Position;

        stack.RemoveTopCard();

        // Removal only takes the card off the stack; it is neither destroyed nor moved, so the
        // caller has to deal with it.
        Assert.True(top.SceneObject.IsAlive);
        Assert.Equal(position, top.Transform.Position);
        Assert.Equal("2", CardText.Describe(stack.TopCard!));
    }

    [Fact]
    public void EnumerationIsTopFirstFromACopy()
    {
        var stack = _board.MakeStack("2", "4", "8");
        var seen = new List<string>();
        foreach (var card in stack)
        {
            seen.Add(CardText.Describe(card));
            if (seen.Count == 1)
            {
                // Changing the stack inside the loop must neither throw nor hide a card: the loop
                // still yields all three.
                stack.RemoveTopCard();
            }
        }

        Assert.Equal(["8", "4", "2"], seen);
    }

    [Fact]
    public void InitScalesTheEffectsAndSpacingFollowsTheCardScale()
    {
        var stack = BoardTemplates.Stack(0.45f, 8).Instantiate(_board.World);
        stack.Init(0.8f, Card.UnitCardSize);

        Assert.Equal(new Vector3(0.8f), stack.Target.HighlightEffect!.Transform.LocalScale);
        Assert.Equal(new Vector3(0.8f), stack.Target.CardHolderEffect!.Transform.LocalScale);
        Assert.Equal(0.36f, stack.Spacing, 0.0001f);
        Assert.Equal(1.2f, stack.CardHeight, 0.0001f);
        Assert.False(stack.Target.HighlightEffect.ActiveSelf);
        Assert.Equal(8, stack.Capacity);
    }

    /// <summary>
    /// Turns the target's answer and the merge rules into one Outcome. CanSnap comes first, since a
    /// refused card sets off nothing; the empty stack comes next, since the rules need a top card.
    /// The bomb rule is asked before the normal merge, so a pair that met both would count as a
    /// bomb.
    /// </summary>
    private static Outcome Predict(CardStack stack, Card card)
    {
        if (!stack.Target.CanSnap(card))
        {
            return Outcome.Refused;
        }

        if (stack.TopCard == null)
        {
            return Outcome.Lands;
        }

        if (StackRules.HaveBombMerge(stack.TopCard.AsStackCard(), card.AsStackCard()))
        {
            return Outcome.Bomb;
        }

        return StackRules.HaveNormalMerge(stack.TopCard.AsStackCard(), card.AsStackCard()) ? Outcome.Merge : Outcome.Lands;
    }
}
