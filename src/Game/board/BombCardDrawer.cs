using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// The bomb slot: always holds one valueless bomb, locked until a rewarded video unlocks it. A used
/// bomb is replaced at once by a new, locked one that turns into view.
/// </summary>
public sealed class BombCardDrawer : Component
{
    public const float TurnSpeed = 5f;

    private Template<Card>? _cardPrefab;

    public event Action? Updated;

    public Card? Card { get; private set; }

    public bool IsLocked { get; private set; }

    public float CardScale { get; private set; } = 1f;

    /// <summary>Scene wiring: where cards are taken from and given back to; without one they are made and destroyed.</summary>
    public CardPool? Pool { get; set; }

    /// <summary>Scene wiring: the bomb card template.</summary>
    public void Configure(Template<Card> cardPrefab) => _cardPrefab = cardPrefab;

    public void Init(float cardScale)
    {
        CardScale = cardScale;
        AddCard();
    }

    public void AddCard()
    {
        var prefab = _cardPrefab ?? throw new InvalidOperationException("The bomb slot has no card template.");
        IsLocked = true;
        var card = Pool != null ? Pool.Take(Transform.Position, Quaternion.Identity) : prefab.Instantiate(World, Transform.Position, Quaternion.Identity);
        Card = card;
        card.Scale = CardScale;
        card.Init(new Card.InitParams(CardType.Bomb, -1));
        card.Order = 0;
        Updated?.Invoke();
    }

    /// <summary>Deals the replacement now; the returned routine only turns it face-on.</summary>
    public IEnumerator RemoveCard()
    {
        AddCard();
        var card = Card!;
        card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        return RotateCard(card, Quaternion.Identity, TurnSpeed);
    }

    /// <summary>Eases the bomb card back to where the slot is now.</summary>
    public IEnumerator ReturnCard()
    {
        var card = Card ?? throw new InvalidOperationException("The bomb slot holds no card.");
        var start = card.Transform.Position;
        bool taken = false;
        yield return SimpleCoroutine.LerpNormalizedEnumerator(World, n =>
        {
            // Picked up again on its way back: from then on the drag places it.
            taken |= card.Held;
            if (!taken)
            {
                float t = Math.Clamp(n, 0f, 1f);
                var target = Transform.Position;
                card.Transform.Position = new Vector3(start.X + ((target.X - start.X) * t), start.Y + ((target.Y - start.Y) * t), start.Z);
            }
        }, null, 15f, 0f, 1.1f);
    }

    public void Unlock()
    {
        IsLocked = false;
        Updated?.Invoke();
    }

    /// <summary>Shows the slot locked or open, as the board has it.</summary>
    public void Show(bool locked)
    {
        if (locked != IsLocked)
        {
            IsLocked = locked;
            Updated?.Invoke();
        }
    }

    public static IEnumerator RotateCard(Card card, Quaternion targetRotation, float speed) => CardDrawer.RotateCard(card, targetRotation, speed);
}
