using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// One column of cards grown downwards from the stack's position: the cards themselves, bottom first,
/// laid out and saved. Its two parts share them: <see cref="Target"/> takes drops, <see cref="Animator"/> shows moves.
/// </summary>
public sealed class CardStack : Component, IEnumerable<Card>
{
    public const float SoundVolume = 0.35f;

    private float _unitSpacing = 0.45f;
    private int _maxCardCount = 8;
    private Template<Card>? _cardPrefab;
    private readonly List<Card> _cards = new();
    private readonly List<StackCard> _ruleCards = new();
    private float _unitCardHeight = Card.UnitCardSize;

    public float CardScale { get; private set; } = 1f;

    public int Capacity
    {
        get => _maxCardCount;
        set => _maxCardCount = value;
    }

    public float Spacing => CardScale * _unitSpacing;

    public float CardHeight => CardScale * _unitCardHeight;

    public Card? TopCard => _cards.Count > 0 ? _cards[^1] : null;

    public bool IsFull => _cards.Count >= _maxCardCount;

    public int Count => _cards.Count;

    /// <summary>The cards, bottom card first.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    private StackDropTarget? _target;
    private StackAnimator? _animator;

    /// <summary>The stack as a place to drop on: snap and highlight.</summary>
    public StackDropTarget Target => _target ?? throw new InvalidOperationException("The stack has no drop target.");

    /// <summary>The stack showing a move's steps.</summary>
    public StackAnimator Animator => _animator ?? throw new InvalidOperationException("The stack has no animator.");

    /// <summary>Where the stack asks whether it may sound, given by whoever lays it out; a stack given none stays silent.</summary>
    public IBoardHost? Host { get; set; }

    /// <summary>Scene wiring: where cards are taken from and given back to; without one they are made and destroyed.</summary>
    public CardPool? Pool { get; set; }

    /// <summary>Scene wiring: layout, capacity, the card template and the two parts that share the cards.</summary>
    public void Configure(float unitSpacing, int maxCardCount, Template<Card>? cardPrefab, StackDropTarget target, StackAnimator animator)
    {
        _unitSpacing = unitSpacing;
        _maxCardCount = maxCardCount;
        _cardPrefab = cardPrefab;
        _target = target;
        _animator = animator;
    }

    /// <summary>Lays the stack out at a card scale: its spacing, and its target's marks with it.</summary>
    public void Init(float cardScale, float unitCardHeight)
    {
        CardScale = cardScale;
        _unitCardHeight = unitCardHeight;
        _target?.Init(cardScale);
    }

    public Vector2 GetNextCardPoint()
    {
        var own = Transform.Position;
        var top = TopCard;
        if (top == null)
        {
            return new Vector2(own.X, own.Y);
        }

        var last = top.Transform.Position;
        return new Vector2(own.X, last.Y - Spacing);
    }

    /// <summary>The cards as the rules read them, bottom first, in one list refilled on each call (so asking every frame allocates nothing): copy it to keep it.</summary>
    public IReadOnlyList<StackCard> RuleCards()
    {
        _ruleCards.Clear();
        foreach (var card in _cards)
        {
            _ruleCards.Add(card.AsStackCard());
        }

        return _ruleCards;
    }

    public void Add(Card card) => _cards.Add(card);

    public void Remove(Card card) => _cards.Remove(card);

    /// <summary>Forgets every card; the caller has let them go.</summary>
    public void Clear() => _cards.Clear();

    public void RemoveTopCard()
    {
        if (_cards.Count == 0)
        {
            throw new InvalidOperationException();
        }

        _cards.RemoveAt(_cards.Count - 1);
    }

    public void UpdateCardsOrder()
    {
        for (int i = 0; i < _cards.Count; i++)
        {
            _cards[i].Order = i;
        }
    }

    /// <summary>The stack's parts sound through here, so the host's sound switch holds for both.</summary>
    public void PlayClipIfCan(AudioClip? clip, float volume)
    {
        if (clip == null || Host is not { SoundOn: true })
        {
            return;
        }

        var camera = World.MainCamera;
        Audio.PlayClipAtPoint(World, clip, camera != null ? camera.Transform.Position : Vector3.Zero, volume);
    }

    /// <summary>Top card first, from a copy, so a merge during the walk cannot disturb it.</summary>
    public IEnumerator<Card> GetEnumerator()
    {
        var copy = _cards.ToArray();
        for (int i = copy.Length - 1; i >= 0; i--)
        {
            yield return copy[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Lays these cards out at rest, bottom first, in place of the ones shown.</summary>
    public void Show(IReadOnlyList<StackCard> cards)
    {
        foreach (var card in _cards)
        {
            CardPool.Release(Pool, card);
        }

        _cards.Clear();
        foreach (var details in cards)
        {
            var card = InstantiateCard(details);
            var point = GetNextCardPoint();
            card.Transform.Position = new Vector3(point.X, point.Y, 0f);
            _cards.Add(card);
        }

        UpdateCardsOrder();
    }

    public Card InstantiateCard(StackCard details)
    {
        var prefab = _cardPrefab ?? throw new InvalidOperationException("The stack has no card template.");
        var card = CardPool.Take(Pool, prefab, SceneObject);
        card.Scale = CardScale;
        card.CardType = details.Type;
        card.HasValue = details.Value > 0;
        card.Value = details.Value;
        return card;
    }
}
