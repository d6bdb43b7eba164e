/*
 * Checks the row of drawn cards: how Show lays it out, how RemoveTopCard moves it up and deals a
 * card at its far end, how ReturnTopCard brings a moved card home, and what text it gives for
 * saving. The drawer never picks a card; the caller hands each one in. Starting a routine on the
 * driver changes the row at once, and Host.Step then plays the movement at 60 frames per second.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

/// <summary>The draw pile as the board uses it: two cards one unit apart at (0.6, -3.7).</summary>
public sealed class CardDrawerTests : IDisposable
{
    private static readonly Vector3 PilePosition = new(0.6f, -3.7f, 0f);
    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    private CardDrawer MakeDrawer(int visible = 2, float space = 1f, float scale = 1f)
    {
        var obj = new SceneObject(_board.World, "CardDrawer");
        obj.Transform.Position = PilePosition;
        var drawer = obj.AddComponent<CardDrawer>();
        drawer.Configure(visible, space, BoardTemplates.Card);
        drawer.Init(scale);
        // Three cards are offered whatever the number of points, so with the default of two the 16
        // has to be left out.
        drawer.Show([new StackCard(CardType.Normal, 2), new StackCard(CardType.Bomb, 8), new StackCard(CardType.Normal, 16)]);
        return drawer;
    }

    [Fact]
    public void ShowsOneCardPerPointTopCardInFrontAndNoMore()
    {
        var drawer = MakeDrawer();

        Assert.Equal(2, drawer.CardPoints.Count);
        // Points run to the left from the pile's own place, one spacing apart: 0.6, then 0.6 - 1 =
        // -0.4.
        TestWorld.AssertNear(new Vector3(0.6f, -3.7f, 0f), new Vector3(drawer.CardPoints[0], 0f));
        TestWorld.AssertNear(new Vector3(-0.4f, -3.7f, 0f), new Vector3(drawer.CardPoints[1], 0f));
        Assert.Equal(2, drawer.Cards.Count);
        Assert.Same(drawer.Cards[0], drawer.TopCard);
        for (int i = 0; i < 2; i++)
        {
            var card = drawer.Cards[i];
            // Order falls from 50 along the row and depth follows it at -0.07 per order, giving
            // -3.5 for the top card and -3.43 for the second.
            Assert.Equal(50 - i, card.Order);
            TestWorld.AssertNear(new Vector3(drawer.CardPoints[i], -0.07f * (50 - i)), card.Transform.Position);
        }

        Assert.Equal("2 b8", string.Join(" ", drawer.Cards.Select(CardText.Describe)));
    }

    [Fact]
    public void TakeSlidesTheOthersForwardAndDealsTheNewCardInTheSameFrame()
    {
        var drawer = MakeDrawer();
        var taken = drawer.TopCard!;
        var second = drawer.Cards[1];

        // Starting the routine already runs its first part, so the checks up to the next Step see
        // the row as it stands within the same frame.
        _board.Driver.StartRoutine(drawer.RemoveTopCard(new StackCard(CardType.Star, 0)));
        string savedInTheFrame = ShownText.Of(drawer);

        Assert.Same(second, drawer.TopCard);
        Assert.Equal(50, second.Order);
        var dealt = drawer.Cards[1];
        Assert.Equal(49, dealt.Order);
        Assert.Equal("{\"_cards\":[" + Entry(second) + ",{\"type\":1,\"value\":0}]}", savedInTheFrame);
        // The taken card leaves the row but is not destroyed; the caller still has to place it.
        Assert.True(taken.SceneObject.IsAlive);
        // The slide runs at 5 units per second, and the starting frame already counts for 1/60 of
        // a second: -0.4 + 0.0833 = -0.3167.
        Assert.Equal(-0.4f + (5f / 60f), second.Transform.Position.X, 0.0001f);
        // The dealt card starts 3 units behind its resting depth, at -3.43 + 3 = -0.43.
        Assert.Equal(-0.07f * 49 + 3f, dealt.Transform.Position.Z, 0.0001f);

        _board.Host.Step(10);
        // The starting frame and ten steps make eleven frames of movement.
        Assert.Equal(-0.4f + (11 * 5f / 60f), second.Transform.Position.X, 0.0001f);
        Assert.NotEqual(Quaternion.Identity, dealt.Transform.Rotation);

        _board.Host.Step();
        // The twelfth frame completes 12 * 5/60 = 1 unit, and the depth is now that of order 50,
        // no longer 49.
        Assert.Equal(new Vector3(0.6f, -3.7f, -3.5f), second.Transform.Position);
        Assert.Equal(Quaternion.Identity, dealt.Transform.Rotation);
        Assert.Equal(new Vector3(drawer.CardPoints[1], -0.07f * 49), dealt.Transform.Position);
        Assert.False(_board.World.Routines.HasRunning(drawer));
    }

    [Fact]
    public void DealtCardTurnsFromItsBack()
    {
        var drawer = MakeDrawer();
        _board.Driver.StartRoutine(drawer.RemoveTopCard(new StackCard(CardType.Normal, 4)));
        var dealt = drawer.Cards[1];
        var facing = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            // A z of -1 means the back is showing and 1 means face-on. Sampling before each step
            // makes the first entry the starting frame.
            facing.Add(Vector3.Transform(Vector3.UnitZ, dealt.Transform.Rotation).Z);
            _board.Host.Step();
        }

        // The face looks along -z; at the start the card shows its back, and it turns steadily face-on.
        Assert.True(facing[0] < -0.9f);
        // Each sample is paired with the next, so a single pause or backward turn fails.
        Assert.True(facing.Zip(facing.Skip(1)).All(p => p.Second > p.First));
        Assert.True(facing[^1] > 0.9f);
    }

    [Fact]
    public void WideSpacingStopsASlideOneUnitFromItsStart()
    {
        var drawer = MakeDrawer(space: 1.5f);
        var second = drawer.Cards[1];
        _board.Driver.StartRoutine(drawer.RemoveTopCard(new StackCard(CardType.Normal, 4)));
        _board.Host.Step(20);

        // A slide covers one unit whatever the spacing: from 0.6 - 1.5 = -0.9 the card stops at
        // 0.1. Twenty steps are well past the twelve frames it needs.
        Assert.Equal(0.6f - 1.5f + 1f, second.Transform.Position.X, 0.0001f);
    }

    [Fact]
    public void SingleCardPileDealsStraightOntoTheFirstPoint()
    {
        var drawer = MakeDrawer(visible: 1);
        // With one point nothing is left to slide, and the new card itself takes index 0 with the
        // depth of order 50.
        _board.Driver.StartRoutine(drawer.RemoveTopCard(new StackCard(CardType.Normal, 4)));
        _board.Host.Step(15);

        Assert.Single(drawer.Cards);
        Assert.Equal(new Vector3(0.6f, -3.7f, -3.5f), drawer.TopCard!.Transform.Position);
    }

    [Fact]
    public void ReturnEasesTheTopCardExactlyOntoTheFirstPoint()
    {
        var drawer = MakeDrawer();
        var top = drawer.TopCard!;
        top.Transform.Position = new Vector3(2.5f, 1f, -4.55f);
        var xs = new List<float>();
        _board.Driver.StartRoutine(drawer.ReturnTopCard());
        for (int i = 0; i < 8; i++)
        {
            xs.Add(top.Transform.Position.X);
            _board.Host.Step();
        }

        // The starting frame covers 0.275 of the way: 2.5 - 1.9 * 0.275 = 1.9775.
        Assert.Equal(2.5f + ((0.6f - 2.5f) * 0.275f), xs[0], 0.0001f);
        // After eight steps x and y match the point exactly, while z keeps the value the card was
        // moved to.
        Assert.Equal(new Vector3(0.6f, -3.7f, -4.55f), top.Transform.Position);
    }

    [Fact]
    public void SavedTextListsTheCardsTopFirst()
    {
        var drawer = MakeDrawer(visible: 3);
        drawer.Show(BoardText.Cards("4 * 16"));

        Assert.Equal("{\"_cards\":[{\"type\":0,\"value\":4},{\"type\":1,\"value\":0},{\"type\":0,\"value\":16}]}", ShownText.Of(drawer));
        Assert.Equal(["4", "*", "16"], drawer.Cards.Select(CardText.Describe));
        Assert.False(drawer.Cards[1].SceneObject.Find("Number")!.ActiveSelf);
        // The three cards that MakeDrawer showed first must be gone, or this would be six.
        Assert.Equal(3, _board.Live<Card>().Count());
    }

    [Fact]
    public void ShowingACardListReplacesTheCardsShown()
    {
        // Filling the pile up is the board's business: it deals from its own deck.
        var drawer = MakeDrawer();
        // A copy of the list is needed, so that the old cards can still be checked after Show has
        // replaced them.
        var old = drawer.Cards.ToList();
        drawer.Show(BoardText.Cards("b8"));

        Assert.Equal("b8", string.Join(" ", drawer.Cards.Select(CardText.Describe)));
        Assert.All(old, c => Assert.False(c.SceneObject.IsAlive));
        Assert.Single(_board.Live<Card>());
    }

    [Fact]
    public void PlacingOnAFullRowIsMisuse()
    {
        var drawer = MakeDrawer();

        Assert.Throws<InvalidOperationException>(() => drawer.AddNewCard(new StackCard(CardType.Normal, 2)));
        // The refusal must come before a card is made, or a stray third one would stay in the
        // world.
        Assert.Equal(2, _board.Live<Card>().Count());
    }

    /// <summary>
    /// Writes a card the way the saved text does, with its type as the enum's number.
    /// </summary>
    private static string Entry(Card card) => "{\"type\":" + (int)card.CardType + ",\"value\":" + card.Value + "}";
}
