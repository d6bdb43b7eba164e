using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// One column of cards grown downwards from the stack's position: decides which dragged card it
/// takes, flies the card in, and then lands it or runs the chain of merges and bombs it sets off.
/// </summary>
public sealed class CardStack : Component, ISerializable, IEnumerable<Card>
{
    public const float SoundVolume = 0.35f;
    public const float CardMoveSpeed = 15f;
    public const float BombMoveSpeed = 25f;
    public const float BreakEffectLifetime = 3f;
    private const float HighlightDepthOffset = 0.03f;

    private float _unitSpacing = 0.45f;
    private int _maxCardCount = 8;
    private SceneObject? _cardHolderEffect;
    private SceneObject? _highlightEffect;
    private Template<ParticleSystem>? _breakEffect;
    private Template<Card>? _cardPrefab;
    private AudioClip? _cardMergeClip;
    private AudioClip? _cardLandClip;
    private AudioClip? _cardSnipClip;
    private AudioClip? _cardBombMergeClip;
    private AudioClip? _bombClip;
    private readonly List<Card> _cards = new();
    private readonly List<StackCard> _ruleCards = new();
    private float _unitCardHeight = Card.UnitCardSize;
    private Card? _snippingCard;

    /// <summary>The screen reached one step of a move: a merge or a bomb has scored, a 2048 leaves, a level is reached.</summary>
    public event Action<CardStack, MoveStep>? StepShown;

    /// <summary>The move's last step is shown and the stack is at rest again.</summary>
    public event Action<CardStack>? CardProcessed;

    public float CardScale { get; private set; } = 1f;

    public int Combo { get; private set; }

    public bool Processing { get; private set; }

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

    public Card? SnippingCard => _snippingCard;

    /// <summary>Where a dropped card must arrive to land here: the top card, or the place mark while the stack is empty.</summary>
    public Vector3 DropAnchor
    {
        get
        {
            var top = TopCard;
            if (top != null)
            {
                return top.Transform.Position;
            }

            return _cardHolderEffect != null ? _cardHolderEffect.Transform.Position : Transform.Position;
        }
    }

    public SceneObject? HighlightEffect => _highlightEffect;

    public SceneObject? CardHolderEffect => _cardHolderEffect;

    private IBoardHost? _host;

    /// <summary>Where the stack asks whether it may sound; the play manager sets itself, and a stack made alone reads the store.</summary>
    public IBoardHost Host
    {
        get => _host ??= new StoredBoardHost(World.Prefs);
        set => _host = value;
    }

    /// <summary>Scene wiring: layout, capacity, effect objects and the card template.</summary>
    public void Configure(float unitSpacing, int maxCardCount, SceneObject? cardHolderEffect, SceneObject? highlightEffect,
        Template<ParticleSystem>? breakEffect, Template<Card>? cardPrefab)
    {
        _unitSpacing = unitSpacing;
        _maxCardCount = maxCardCount;
        _cardHolderEffect = cardHolderEffect;
        _highlightEffect = highlightEffect;
        _breakEffect = breakEffect;
        _cardPrefab = cardPrefab;
    }

    /// <summary>Scene wiring: the five sounds; any may be absent.</summary>
    public void ConfigureClips(AudioClip? cardMergeClip, AudioClip? cardLandClip, AudioClip? cardSnipClip, AudioClip? cardBombMergeClip, AudioClip? bombClip)
    {
        _cardMergeClip = cardMergeClip;
        _cardLandClip = cardLandClip;
        _cardSnipClip = cardSnipClip;
        _cardBombMergeClip = cardBombMergeClip;
        _bombClip = bombClip;
    }

    public void Init(float cardScale, float unitCardHeight)
    {
        CardScale = cardScale;
        _unitCardHeight = unitCardHeight;
        var scale = new Vector3(cardScale, cardScale, cardScale);
        if (_highlightEffect != null)
        {
            _highlightEffect.Transform.LocalScale = scale;
        }

        if (_cardHolderEffect != null)
        {
            _cardHolderEffect.Transform.LocalScale = scale;
        }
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

    /// <summary>Whether the stack would take the card now, wherever the card is.</summary>
    public bool Takes(Card card) => !Processing && StackRules.Accepts(RuleCards(), _maxCardCount, card.AsStackCard());

    public bool CanSnap(Card card)
    {
        if (!Takes(card))
        {
            return false;
        }

        var anchor = DropAnchor;
        var position = card.Transform.Position;
        float distance = Vector2.Distance(new Vector2(anchor.X, anchor.Y), new Vector2(position.X, position.Y));
        return distance < CardHeight * 4f / 5f;
    }

    public void OnEnterCardSnip(Card card)
    {
        if (!CanSnap(card))
        {
            throw new InvalidOperationException();
        }

        PlayClipIfCan(_cardSnipClip, SoundVolume);
        _snippingCard = card;
        PlaceHighlight();
    }

    /// <summary>Lights the stack as a drop target without a card over it: the stack a gamepad has chosen.</summary>
    public void LightAsChosen(bool on)
    {
        if (_snippingCard != null)
        {
            return;
        }

        if (on)
        {
            PlaceHighlight();
        }
        else
        {
            _highlightEffect?.SetActive(false);
        }
    }

    private void PlaceHighlight()
    {
        if (_highlightEffect == null)
        {
            return;
        }

        var anchor = DropAnchor;
        var top = TopCard;
        float z = top != null ? top.Transform.Position.Z - HighlightDepthOffset : -HighlightDepthOffset;
        _highlightEffect.Transform.Position = new Vector3(anchor.X, anchor.Y, z);
        _highlightEffect.SetActive(true);
    }

    public void OnExitCardSnip() => ClearCardSnip();

    public void ClearCardSnip()
    {
        _snippingCard = null;
        _highlightEffect?.SetActive(false);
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

    public void PlayClipIfCan(AudioClip? clip, float volume)
    {
        if (clip == null || !Host.SoundOn)
        {
            return;
        }

        var camera = Camera.Main;
        Audio.PlayClipAtPoint(clip, camera != null ? camera.Transform.Position : Vector3.Zero, volume);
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

    public string ToSave() => BoardTexts.Cards(RuleCards());

    /// <summary>Reads and checks the whole text first: a text the game could not have written leaves the stack untouched.</summary>
    public void Restore(string json)
    {
        if (!string.IsNullOrEmpty(json))
        {
            Show(BoardTexts.ReadStack(json, _maxCardCount));
        }
    }

    /// <summary>Lays these cards out at rest, bottom first, in place of the ones shown.</summary>
    public void Show(IReadOnlyList<StackCard> cards)
    {
        foreach (var card in _cards)
        {
            SceneObject.Destroy(card.SceneObject);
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
        var card = prefab.Instantiate(SceneObject);
        card.Scale = CardScale;
        card.CardType = details.Type;
        card.HasValue = details.Value > 0;
        card.Value = details.Value;
        return card;
    }

    /// <summary>
    /// Flies the card in, then shows the move's steps as the board decided them: a landing squash, or
    /// each merge and bomb in turn. The stack decides nothing; it only keeps its cards as the steps leave them.
    /// </summary>
    public IEnumerator AddCardWithAnim(Card card, IReadOnlyList<MoveStep> steps)
    {
        ClearCardSnip();
        card.Order = _cards.Count;
        yield return MoveCard(card, GetNextCardPoint(), CardMoveSpeed);
        _cards.Add(card);
        card.Transform.SetParent(Transform, true);
        bool chain = false;
        foreach (var step in steps)
        {
            chain |= step.Kind is MoveStepKind.Merge or MoveStepKind.Bomb;
        }

        StartRoutine(chain ? HandleCardSpecialActions(steps) : ShowCardLandingAnim());
    }

    public IEnumerator MoveCard(Card card, Vector2 targetPoint, float speed)
    {
        var start = card.Transform.Position;
        yield return SimpleCoroutine.MoveTowardsEnumerator(0f, 1f, n =>
        {
            float t = Math.Clamp(n, 0f, 1f);
            var current = card.Transform.Position;
            card.Transform.Position = new Vector3(start.X + ((targetPoint.X - start.X) * t), start.Y + ((targetPoint.Y - start.Y) * t), current.Z);
        }, null, speed);
    }

    public IEnumerator ShowCardLandingAnim()
    {
        var top = TopCard!;
        float s = top.Transform.LocalScale.Y;
        float min = 0.8f * s;
        float max = 1.1f * s;
        Processing = true;
        PlayClipIfCan(_cardLandClip, SoundVolume);
        yield return ScaleYPhase(top, s, min);
        yield return ScaleYPhase(top, min, max);
        yield return ScaleYPhase(top, max, s);
        Processing = false;
        CardProcessed?.Invoke(this);
    }

    public IEnumerator HandleCardSpecialActions(IReadOnlyList<MoveStep> steps)
    {
        Processing = true;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Kind == MoveStepKind.Merge)
            {
                Combo = step.Combo;
                yield return NormalCardMerge(step, steps, i);
            }
            else if (step.Kind == MoveStepKind.Bomb)
            {
                Combo = step.Combo;
                yield return BombCardMerge(step, steps, i);
            }
            else if (step.Kind == MoveStepKind.Leave)
            {
                // Announced after the doubled card's pulse; the handler takes the card off the stack.
                StepShown?.Invoke(this, step);
            }
        }

        Processing = false;
        Combo = 0;
        CardProcessed?.Invoke(this);
    }

    public IEnumerator NormalCardMerge(MoveStep step, IReadOnlyList<MoveStep> steps, int index)
    {
        var top = _cards[^1];
        var below = _cards[^2];
        PlayClipIfCan(_cardMergeClip, SoundVolume);
        var target = below.Transform.Position;
        yield return MoveCard(top, new Vector2(target.X, target.Y), CardMoveSpeed);
        if (step.BelowLeaves)
        {
            _cards.Remove(below);
            SceneObject.Destroy(below.SceneObject);
            UpdateCardsOrder();
        }
        else
        {
            SceneObject.Destroy(top.SceneObject);
            _cards.RemoveAt(_cards.Count - 1);
        }

        ShowScoredStep(step, steps, index);
        yield return DoubleTheTopCard(step.Points);
    }

    /// <summary>The step's points are in, and with them any level they reached.</summary>
    private void ShowScoredStep(MoveStep step, IReadOnlyList<MoveStep> steps, int index)
    {
        StepShown?.Invoke(this, step);
        if (index + 1 < steps.Count && steps[index + 1].Kind == MoveStepKind.LevelUp)
        {
            StepShown?.Invoke(this, steps[index + 1]);
        }
    }

    public IEnumerator BombCardMerge(MoveStep step, IReadOnlyList<MoveStep> steps, int index)
    {
        PlayClipIfCan(_bombClip, SoundVolume);
        while (_cards.Count > 1)
        {
            PlayClipIfCan(_cardBombMergeClip, SoundVolume);
            var top = _cards[^1];
            var below = _cards[^2].Transform.Position;
            yield return MoveCard(top, new Vector2(below.X, below.Y), BombMoveSpeed);
            if (_breakEffect != null)
            {
                var burst = _breakEffect.Instantiate(top.Transform.Position, Quaternion.Identity);
                burst.StartColor = top.Renderer.Color;
                SceneObject.Destroy(burst.SceneObject, BreakEffectLifetime);
            }

            SceneObject.Destroy(top.SceneObject);
            _cards.RemoveAt(_cards.Count - 1);
        }

        if (_cards.Count > 0)
        {
            SceneObject.Destroy(_cards[0].SceneObject);
        }

        _cards.Clear();
        ShowScoredStep(step, steps, index);
    }

    /// <summary>The top card's pulse; its number changes to the doubled value at the smallest size.</summary>
    public IEnumerator DoubleTheTopCard(int doubledValue)
    {
        var top = TopCard!;
        float s = top.Transform.LocalScale.X;
        float min = 0.8f * s;
        float max = 1.1f * s;
        yield return UniformScalePhase(top, s, min);
        top.Value = doubledValue;
        yield return UniformScalePhase(top, min, max);
        yield return UniformScalePhase(top, max, s);
    }

    private static IEnumerator ScaleYPhase(Card card, float from, float to)
        => SimpleCoroutine.LerpNormalizedEnumerator(n => card.Transform.LocalScale = card.Transform.LocalScale.WithY(from + ((to - from) * n)), null, 15f, 0f, 1.1f);

    private static IEnumerator UniformScalePhase(Card card, float from, float to)
        => SimpleCoroutine.LerpNormalizedEnumerator(n =>
        {
            float k = from + ((to - from) * n);
            card.Transform.LocalScale = new Vector3(k, k, k);
        }, null, 15f, 0f, 1.1f);
}
