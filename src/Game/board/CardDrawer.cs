using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// The draw pile: a row of face-up cards, the first of which the player may drag. A take slides the
/// rest forward and deals the card the board drew, which turns face-up behind them.
/// </summary>
public sealed class CardDrawer : Component
{
    public const int TopCardOrder = 50;
    public const float SlideSpeed = 5f;
    public const float TurnSpeed = 5f;
    private const float DealDepth = 3f;

    private int _visibleCardCount = 2;
    private Template<Card>? _cardPrefab;
    private float _normalizedCardSpace = 1f;
    private readonly List<Vector2> _cardPoints = new();
    private readonly List<Card> _cards = new();

    public float CardScale { get; private set; } = 1f;

    /// <summary>Scene wiring: where cards are taken from and given back to; without one they are made and destroyed.</summary>
    public CardPool? Pool { get; set; }

    public Card? TopCard => _cards.Count > 0 ? _cards[0] : null;

    /// <summary>The held cards, top first.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    public IReadOnlyList<Vector2> CardPoints => _cardPoints;

    /// <summary>Scene wiring: how many cards stand on view, their spacing in card scales and the card template.</summary>
    public void Configure(int visibleCardCount, float normalizedCardSpace, Template<Card> cardPrefab)
    {
        _visibleCardCount = visibleCardCount;
        _normalizedCardSpace = normalizedCardSpace;
        _cardPrefab = cardPrefab;
    }

    /// <summary>Lays out the places of the cards on view; the board's pile is shown with <see cref="Show"/>.</summary>
    public void Init(float cardScale)
    {
        CardScale = cardScale;
        SetUpCardPoints();
    }

    public void SetUpCardPoints()
    {
        var own = Transform.Position;
        for (int i = 0; i < _visibleCardCount; i++)
        {
            _cardPoints.Add(new Vector2(own.X, own.Y) - (Vector2.UnitX * (i * _normalizedCardSpace * CardScale)));
        }
    }

    /// <summary>Shows these cards, top first, in place of the ones shown; cards past the last place are not shown.</summary>
    public void Show(IReadOnlyList<StackCard> pile)
    {
        foreach (var card in _cards)
        {
            CardPool.Release(Pool, card);
        }

        _cards.Clear();
        for (int i = 0; i < pile.Count && i < _cardPoints.Count; i++)
        {
            AddNewCard(pile[i]);
        }
    }

    public Card AddNewCard(StackCard details)
    {
        int i = _cards.Count;
        if (i >= _cardPoints.Count)
        {
            throw new InvalidOperationException("Every card point of the drawer is taken.");
        }

        var card = InstantiateCard(details);
        card.Order = TopCardOrder - i;
        var z = card.Transform.Position.Z;
        card.Transform.Position = new Vector3(_cardPoints[i].X, _cardPoints[i].Y, z);
        _cards.Add(card);
        return card;
    }

    public Card InstantiateCard(StackCard cardDetails)
    {
        var prefab = _cardPrefab ?? throw new InvalidOperationException("The drawer has no card template.");
        var card = CardPool.Take(Pool, prefab, SceneObject);
        card.Scale = CardScale;
        card.Init(new Card.InitParams(cardDetails.Type, cardDetails.Value));
        return card;
    }

    /// <summary>Lets the top card go (its taker owns it now), slides the rest forward and deals the card the board drew.</summary>
    public IEnumerator RemoveTopCard(StackCard dealt) => Advance.Of(this, dealt);

    /// <summary>Eases the top card back onto the first point.</summary>
    public IEnumerator ReturnTopCard()
    {
        var card = TopCard ?? throw new InvalidOperationException("The drawer holds no card.");
        var start = card.Transform.Position;
        var target = _cardPoints[0];
        bool taken = false;
        yield return SimpleCoroutine.LerpNormalizedEnumerator(World, n =>
        {
            taken |= card.Held;
            if (!taken)
            {
                float t = Math.Clamp(n, 0f, 1f);
                card.Transform.Position = new Vector3(start.X + ((target.X - start.X) * t), start.Y + ((target.Y - start.Y) * t), start.Z);
            }
        }, null, 15f, 0f, 1.1f);
    }

    /// <summary>Deals the card face-down behind the row and turns it face-up.</summary>
    public IEnumerator AddCardWithAnim(StackCard dealt) => Deal.Of(this, dealt);

    /// <summary>Slides the card towards the point at <paramref name="speed"/> world units per second, never past it.</summary>
    public static IEnumerator MoveCard(Card card, Vector2 targetPoint, float speed)
    {
        var start = card.Transform.Position;
        return SimpleCoroutine.MoveTowardsEnumerator(card.World, 0f, 1f, (card, start: new Vector2(start.X, start.Y), targetPoint, taken: false), static (ref slide, n) =>
        {
            // Once the pointer has the card, the drag places it, and after the drop its taker does.
            slide.taken |= slide.card.Held;
            if (!slide.taken)
            {
                var point = MoveTowards(slide.start, slide.targetPoint, n);
                slide.card.Transform.Position = new Vector3(point.X, point.Y, slide.card.Transform.Position.Z);
            }
        }, speed);
    }

    public static IEnumerator RotateCard(Card card, Quaternion targetRotation, float speed)
        => SimpleCoroutine.MoveTowardsEnumerator(card.World, 0f, 1f, (card, start: card.Transform.Rotation, targetRotation),
            static (ref turn, n) => turn.card.Transform.Rotation = Blend(turn.start, turn.targetRotation, n), speed);

    /// <summary>Component-wise blend of two rotations, normalised.</summary>
    internal static Quaternion Blend(Quaternion a, Quaternion b, float n)
    {
        float t = Math.Clamp(n, 0f, 1f);
        var q = new Quaternion(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t), a.W + ((b.W - a.W) * t));
        return q.LengthSquared() > 0f ? Quaternion.Normalize(q) : b;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance == 0f)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    /// <summary>
    /// The pile moving up after a take: each card left slides to the place before it and the new one
    /// is dealt, all at once as routines of the pile, and the advance ends once every one has completed.
    /// </summary>
    private sealed class Advance : PooledRoutine<Advance>
    {
        private readonly List<Routine> _moves = new();
        private CardDrawer? _drawer;
        private StackCard _dealt;
        private bool _begun;

        public static Advance Of(CardDrawer drawer, StackCard dealt)
        {
            var advance = Take();
            (advance._drawer, advance._dealt) = (drawer, dealt);
            return advance;
        }

        public override bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                var drawer = _drawer!;
                var cards = drawer._cards;
                cards.RemoveAt(0);
                for (int i = 0; i < cards.Count; i++)
                {
                    cards[i].Order = TopCardOrder - i;
                }

                for (int i = 0; i < cards.Count; i++)
                {
                    _moves.Add(drawer.StartRoutine(MoveCard(cards[i], drawer._cardPoints[i], SlideSpeed)));
                }

                _moves.Add(drawer.StartRoutine(Deal.Of(drawer, _dealt)));
            }

            // One stopped before its end never completes: the pile then waits, as for a move never shown.
            return !SimpleCoroutine.AllCompleted(_moves);
        }

        protected override void Clear()
        {
            _moves.Clear();
            (_drawer, _dealt, _begun) = (null, default, false);
        }
    }

    /// <summary>The card the board drew, laid face-down a little behind the row and turned face-up.</summary>
    private sealed class Deal : PooledRoutine<Deal>
    {
        private CardDrawer? _drawer;
        private StackCard _dealt;
        private Card? _card;

        public static Deal Of(CardDrawer drawer, StackCard dealt)
        {
            var deal = Take();
            (deal._drawer, deal._dealt) = (drawer, dealt);
            return deal;
        }

        public override bool MoveNext()
        {
            if (_card == null)
            {
                _card = _drawer!.AddNewCard(_dealt);
                _card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                _card.Transform.Position += new Vector3(0f, 0f, DealDepth);
                Current = RotateCard(_card, Quaternion.Identity, TurnSpeed);
                return true;
            }

            _card.Transform.Position -= new Vector3(0f, 0f, DealDepth);
            return false;
        }

        protected override void Clear() => (_drawer, _dealt, _card) = (null, default, null);
    }
}
