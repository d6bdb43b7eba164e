using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Board;

/// <summary>
/// A stack as a place to drop on: whether a dragged card snaps to it, and the highlight that shows
/// it, for a card held over it or the stack a gamepad has chosen.
/// </summary>
public sealed class StackDropTarget : Component
{
    private const float HighlightDepthOffset = 0.03f;

    private CardStack? _stack;
    private StackAnimator? _animator;
    private SceneObject? _cardHolderEffect;
    private SceneObject? _highlightEffect;
    private AudioClip? _snapClip;
    private Card? _snappingCard;

    private CardStack Stack => _stack ?? throw new InvalidOperationException("The drop target has no stack.");

    public Card? SnappingCard => _snappingCard;

    public SceneObject? HighlightEffect => _highlightEffect;

    public SceneObject? CardHolderEffect => _cardHolderEffect;

    /// <summary>Where a dropped card must arrive to land here: the top card, or the place mark while the stack is empty.</summary>
    public Vector3 DropAnchor
    {
        get
        {
            var top = Stack.TopCard;
            if (top != null)
            {
                return top.Transform.Position;
            }

            return _cardHolderEffect != null ? _cardHolderEffect.Transform.Position : Transform.Position;
        }
    }

    /// <summary>Scene wiring: the cards it judges by, the animator that keeps it closed while a move shows, its marks and sound.</summary>
    public void Configure(CardStack stack, StackAnimator animator, SceneObject? cardHolderEffect, SceneObject? highlightEffect, AudioClip? snapClip)
    {
        _stack = stack;
        _animator = animator;
        _cardHolderEffect = cardHolderEffect;
        _highlightEffect = highlightEffect;
        _snapClip = snapClip;
    }

    /// <summary>The marks grow with the cards.</summary>
    public void Init(float cardScale)
    {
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

    /// <summary>Whether the stack would take the card now, wherever the card is: never while it still shows its last move, else as the game says.</summary>
    public bool Takes(Card card)
    {
        var stack = Stack;
        return !(_animator?.Processing ?? false) && stack.Host is { } host && host.Takes(stack, card);
    }

    public bool CanSnap(Card card) => CanSnap(card, card.Transform.Position);

    /// <summary>Whether the stack would take the card let go at this point: the pointer, not the card, says where a drag ends.</summary>
    public bool CanSnap(Card card, Vector3 point) => Takes(card) && IsOver(point);

    /// <summary>Whether the card is held over this stack, whether or not the stack would take it.</summary>
    public bool IsOver(Card card) => IsOver(card.Transform.Position);

    /// <summary>
    /// Whether a point is over this stack: near its top card (or its place mark), or anywhere on its
    /// cards, since a player aims at a tall stack's column and not only at its lowest card.
    /// </summary>
    public bool IsOver(Vector3 point)
    {
        var stack = Stack;
        var anchor = DropAnchor;
        if (Vector2.Distance(new Vector2(anchor.X, anchor.Y), new Vector2(point.X, point.Y)) < stack.CardHeight * 4f / 5f)
        {
            return true;
        }

        var cards = stack.Cards;
        if (cards.Count < 2)
        {
            return false;
        }

        var first = cards[0].Transform.Position;
        float halfWidth = BoardTemplates.CardWidth * stack.CardScale / 2f;
        return MathF.Abs(point.X - first.X) <= halfWidth
            && point.Y <= MathF.Max(first.Y, anchor.Y) + stack.CardHeight / 2f
            && point.Y >= MathF.Min(first.Y, anchor.Y);
    }

    public void OnEnterCardSnap(Card card)
    {
        if (!CanSnap(card))
        {
            throw new InvalidOperationException();
        }

        Stack.PlayClipIfCan(_snapClip, CardStack.SoundVolume);
        _snappingCard = card;
        PlaceHighlight();
    }

    /// <summary>Lights the stack as a drop target without a card over it: the stack a gamepad has chosen.</summary>
    public void LightAsChosen(bool on)
    {
        if (_snappingCard != null)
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
        var top = Stack.TopCard;
        float z = top != null ? top.Transform.Position.Z - HighlightDepthOffset : -HighlightDepthOffset;
        _highlightEffect.Transform.Position = new Vector3(anchor.X, anchor.Y, z);
        _highlightEffect.SetActive(true);
    }

    public void OnExitCardSnap() => ClearCardSnap();

    public void ClearCardSnap()
    {
        _snappingCard = null;
        _highlightEffect?.SetActive(false);
    }
}
