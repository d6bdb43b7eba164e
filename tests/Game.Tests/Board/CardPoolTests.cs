/*
 * Checks that a card reused from the pool cannot be told from one the template has just made. A
 * test takes a card, spoils it, releases it and takes it again, then compares it with a fresh
 * instance through Describe, which flattens the card's whole object tree into lines of text.
 * Further tests cover the object ids, on which drawing order and point queries depend, and the
 * release of a card twice or without a pool.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

public sealed class CardPoolTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();
    private readonly CardPool _pool;
    private readonly SceneObject _parent;

    public CardPoolTests()
    {
        var kept = new SceneObject(_board.World, "CardPool");
        // The pool's object is inactive, and a card released to it is expected to be inactive in
        // the hierarchy as well.
        kept.SetActive(false);
        _pool = kept.AddComponent<CardPool>();
        _pool.Configure(BoardTemplates.Card);
        _parent = new SceneObject(_board.World, "Parent");
        _parent.Transform.Position = new Vector3(1f, -2f, 0f);
    }

    public void Dispose() => _board.Dispose();

    /// <summary>Everything a card's tree is drawn or found from, object by object in creation order.</summary>
    private static List<string> Describe(Card card)
    {
        var lines = new List<string>
        {
            $"card {card.CardType} {card.Value} {card.HasValue} order {card.Order} scale {card.Scale} held {card.Held} parent {card.Transform.Parent?.SceneObject.Name}",
        };
        Walk(card.SceneObject, lines);
        return lines;
    }

    /// <summary>
    /// Lists an object, its components and then its children, parent first. Component types without
    /// a case of their own still give their name and active state, so an extra or missing one shows
    /// up as a difference.
    /// </summary>
    private static void Walk(SceneObject obj, List<string> lines)
    {
        var t = obj.Transform;
        lines.Add($"{obj.Name} {obj.Tag} on {obj.ActiveInHierarchy} at {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var component in obj.Components)
        {
            lines.Add(component switch
            {
                SpriteRenderer r => $"  sprite {r.Sprite?.Name} {r.Color} {r.SortingOrder} {r.IsActiveAndEnabled}",
                TextMesh m => $"  text '{m.Text}' {m.Color} {m.CharacterSize} {m.Shadow} {m.SortingOrder} {m.IsActiveAndEnabled}",
                BoxCollider2D b => $"  box {b.Size} {b.Offset} {b.IsActiveAndEnabled}",
                _ => $"  {component.GetType().Name} {component.IsActiveAndEnabled}",
            });
        }

        foreach (var child in t.Children)
        {
            Walk(child.SceneObject, lines);
        }
    }

    /// <summary>
    /// Gives the card a different face, order, scale, held flag, position and rotation, so that
    /// whatever reuse fails to reset shows in the comparison. State added to a card later needs a
    /// change here and a line in Describe, or the test cannot notice it.
    /// </summary>
    private static void Spoil(Card card)
    {
        card.Init(new Card.InitParams(CardType.Bomb, 64));
        card.Order = 20;
        card.Scale = 1.5f;
        card.Held = true;
        card.Transform.Position = new Vector3(3f, 4f, -1f);
        card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
    }

    [Theory]
    [InlineData(CardType.Normal, 2)]
    [InlineData(CardType.Normal, 2048)]
    [InlineData(CardType.Bomb, -1)]
    [InlineData(CardType.Bomb, 16)]
    [InlineData(CardType.Star, -1)]
    public void AKeptCardTakenAgainIsTheCardTheTemplateMakes(CardType type, int value)
    {
        var used = _pool.Take(_parent);
        Spoil(used);
        _pool.Release(used);
        Assert.Equal(1, _pool.KeptCount);
        Assert.False(used.SceneObject.ActiveInHierarchy);

        var again = _pool.Take(_parent);
        var fresh = BoardTemplates.Card.Instantiate(_parent);
        // Both cards get the same scale, face and order in the same sequence. The held flag,
        // position and rotation are not set here, so for the reused card they must have been reset
        // by the pool.
        foreach (var card in new[] { again, fresh })
        {
            card.Scale = 0.9f;
            card.Init(new Card.InitParams(type, value));
            card.Order = 3;
        }

        // Without this check the pool could pass by making a new card each time.
        Assert.Same(used, again);
        Assert.Equal(0, _pool.KeptCount);
        Assert.Equal(Describe(fresh), Describe(again));
        // Describe records local placement only, so the world position is compared separately.
        Assert.Equal(fresh.Transform.Position, again.Transform.Position);
    }

    [Fact]
    public void ATakenCardSortsAndIsFoundAsTheNewestOne()
    {
        var older = _pool.Take(_parent);
        var other = _pool.Take(_parent);
        // The first card made goes back and is taken again, so it must now count as newer than the
        // one that stayed out.
        _pool.Release(older);
        var again = _pool.Take(_parent);

        // Equal depth draws in creation order, and of two cards at one depth the point query finds the first made.
        Assert.True(again.SceneObject.Id > other.SceneObject.Id);
        var ids = new List<long>();
        void Collect(SceneObject obj)
        {
            ids.Add(obj.Id);
            foreach (var child in obj.Transform.Children)
            {
                Collect(child.SceneObject);
            }
        }

        Collect(again.SceneObject);
        // The ids must run on without a gap in tree order, parent before child, as in a newly made
        // card: a first id of 40 is followed by 41, 42 and so on.
        Assert.Equal(Enumerable.Range(0, ids.Count).Select(i => ids[0] + i), ids);
        // Both cards lie at the parent's place, (1, -2), so only their ids decide which one the
        // query finds.
        Assert.Same(other.SceneObject, Colliders.At(_board.World, new Vector2(1f, -2f))!.SceneObject);
    }

    [Fact]
    public void ACardGivenBackTwiceIsKeptOnceAndWithoutAPoolItIsDestroyed()
    {
        var card = _pool.Take(_parent);
        _pool.Release(card);
        _pool.Release(card);
        Assert.Equal(1, _pool.KeptCount);
        // Had the second release stored the card again, these two calls would hand out the same
        // card twice.
        Assert.NotSame(_pool.Take(_parent), _pool.Take(_parent));

        var loose = BoardTemplates.Card.Instantiate(_parent);
        // The static form accepts a null pool and then destroys the card.
        CardPool.Release(null, loose);
        Assert.False(loose.SceneObject.IsAlive);
    }
}
