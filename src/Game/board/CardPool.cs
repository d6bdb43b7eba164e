using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>
/// The board's cards kept for reuse: a card that leaves the board (merged, bombed, thrown, flown off)
/// waits here, switched off under this inactive object, and the next card dealt is taken from here, made
/// as new again. A card is made every move, and each is six objects. The run keeps one pool across
/// scene loads, and a load gives it back the cards still on the board, so a new game deals the last one's.
/// </summary>
public sealed class CardPool : Component
{
    private readonly Stack<Card> _kept = new();
    private readonly List<Card> _made = new();
    private Template<Card>? _template;

    /// <summary>The cards waiting to be taken again.</summary>
    public int KeptCount => _kept.Count;

    /// <summary>Scene wiring: the template a card is made from while none is kept.</summary>
    public void Configure(Template<Card> template) => _template = template;

    /// <summary>The run's pool, made with the first board that asks for it and kept across scene loads with the cards it holds.</summary>
    public static CardPool Kept(World world, Template<Card> template)
    {
        if (world.Services.Find<CardPool>() is { } kept && IsLive(kept))
        {
            return kept;
        }

        // Parked cards wait switched off, under an object that is never on.
        var obj = new SceneObject(world, "CardPool");
        obj.SetActive(false);
        var pool = obj.AddComponent<CardPool>();
        pool.Configure(template);
        RunLong.Register(pool);
        world.Scenes.Unloading += pool.TakeBackAll;
        return pool;
    }

    /// <summary>Takes back every card it made that is still out, on the board or on its way.</summary>
    public void TakeBackAll()
    {
        for (int i = _made.Count - 1; i >= 0; i--)
        {
            if (IsLive(_made[i]))
            {
                Release(_made[i]);
            }
            else
            {
                _made.RemoveAt(i);
            }
        }
    }

    /// <summary>A card as the template makes it, under <paramref name="parent"/>.</summary>
    public Card Take(SceneObject? parent)
    {
        if (!_kept.TryPop(out var card))
        {
            var template = _template ?? throw new InvalidOperationException("The card pool has no template.");
            var made = template.Instantiate(World, parent);
            _made.Add(made);
            return made;
        }

        card.MakeNew();
        card.SceneObject.Renew();
        card.Transform.SetParent(parent?.Transform, false);
        return card;
    }

    /// <summary>A card as the template makes it, at a world position and rotation, with no parent.</summary>
    public Card Take(Vector3 position, Quaternion rotation)
    {
        var card = Take(null);
        card.Transform.Position = position;
        card.Transform.Rotation = rotation;
        return card;
    }

    /// <summary>Takes back a card that left the board; what still points at it must not move it any more.</summary>
    public void Release(Card card)
    {
        if (!Component.IsLive(card) || card.Transform.Parent == Transform)
        {
            return;
        }

        card.StopAllRoutines();
        card.Transform.SetParent(Transform, false);
        _kept.Push(card);
    }

    /// <summary>Gives the card back to the pool when there is one, else destroys it.</summary>
    public static void Release(CardPool? pool, Card card)
    {
        if (pool != null && Component.IsLive(pool))
        {
            pool.Release(card);
        }
        else
        {
            SceneObject.Destroy(card.SceneObject);
        }
    }

    /// <summary>A card from the pool when there is one, else straight from the template.</summary>
    public static Card Take(CardPool? pool, Template<Card> template, SceneObject parent)
        => pool != null && Component.IsLive(pool) ? pool.Take(parent) : template.Instantiate(parent);
}
