using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The player's drag and drop on the board, once a frame while the play manager beside it is enabled:
/// picks up the pile's top card or the unlocked bomb, lights the stack it would land on, and on
/// release plays it there, throws it away or sends it back. Its moves run as the play manager's routines,
/// so the board counts as busy while they last.
/// </summary>
public sealed class CardDragging : Component
{
    public const int DRAGGING_CARD_ORDER = 65;

    private GamePlayManager? _board;
    private Card? _draggingCard;
    private Vector3 _lastDragPoint;
    private CardStack? _snippingStack;
    private int _draggingCardOrder = -1;

    public bool Dragging => _draggingCard != null;

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => _draggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnippingStack => _snippingStack;

    /// <summary>How close to the holders' position a released card must be to be thrown away.</summary>
    public float DiscardDistance => Board.CardScale * Card.UNIT_CARD_SIZE * 0.7f;

    private GamePlayManager Board => _board ??= GetComponent<GamePlayManager>()
        ?? throw new InvalidOperationException("The drag and drop sits on an object without a play manager.");

    protected override void Update()
    {
        if (Board.Enabled)
        {
            HandleUpdateDragging();
        }
    }

    private Vector3 PointerWorldPoint()
    {
        var camera = World.MainCamera;
        return camera == null ? Vector3.Zero : camera.ScreenToWorld(World.Input.PointerPosition);
    }

    public void HandleUpdateDragging()
    {
        var board = Board;
        var input = World.Input;
        if (board.Intractable)
        {
            if (input.PointerPressed)
            {
                var point = PointerWorldPoint();
                var collider = Colliders.At(new Vector2(point.X, point.Y));
                if (collider != null && collider.SceneObject.Tag == BoardTemplates.CARD_TAG)
                {
                    var card = collider.GetComponent<Card>();
                    if (card != null && IsDraggableCard(card))
                    {
                        _draggingCard = card;
                        card.Held = true;
                        _draggingCardOrder = card.Order;
                        card.Order = DRAGGING_CARD_ORDER;
                        _lastDragPoint = point;
                    }
                }
            }

            if (_draggingCard != null)
            {
                var point = PointerWorldPoint();
                _draggingCard.Transform.Position += point - _lastDragPoint;
                _lastDragPoint = point;
                HandleCardSnapping();
            }

            if (input.PointerReleased && _draggingCard != null)
            {
                _draggingCard.Held = false;
                if (board.Drawer.TopCard == _draggingCard)
                {
                    OnTouchUpDraggingDrawerCard();
                }
                else
                {
                    OnTouchUpDraggingBombDrawerCard();
                }

                _draggingCard = null;
                _snippingStack = null;
                _draggingCardOrder = -1;
            }
        }
        else if (_draggingCard != null)
        {
            _draggingCard.Held = false;
            _snippingStack?.ClearCardSnip();
            if (board.Drawer.TopCard == _draggingCard)
            {
                board.StartRoutine(board.Drawer.ReturnTopCard());
            }
            else
            {
                board.StartRoutine(board.BombCardDrawer.ReturnCard());
            }

            _draggingCard = null;
            _snippingStack = null;
        }
    }

    public bool IsDraggableCard(Card card)
    {
        var board = Board;
        if (board.Drawer.TopCard == card)
        {
            return true;
        }

        return !board.BombCardDrawer.IsLocked && board.BombCardDrawer.Card == card;
    }

    public void HandleCardSnapping()
    {
        // Indexed, not enumerated: a foreach over the read-only list boxes its enumerator every frame of a drag.
        CardStack? target = null;
        var stacks = Board.Stacks;
        for (int i = 0; i < stacks.Count; i++)
        {
            if (stacks[i].CanCardSnip(_draggingCard!))
            {
                target = stacks[i];
                break;
            }
        }

        if (target == _snippingStack)
        {
            return;
        }

        target?.OnEnterCardSnip(_draggingCard!);
        _snippingStack?.ClearCardSnip();
        _snippingStack = target;
    }

    public void OnTouchUpDraggingDrawerCard()
    {
        var board = Board;
        var drawer = board.Drawer;
        var discarder = board.Discarder;
        var card = _draggingCard!;
        if (_snippingStack != null)
        {
            board.StartRoutine(drawer.RemoveTopCard());
            board.StartRoutine(_snippingStack.AddCardWithAnim(card));
            return;
        }

        var holders = discarder.Transform.Position;
        var position = card.Transform.Position;
        float distance = Vector2.Distance(new Vector2(holders.X, holders.Y), new Vector2(position.X, position.Y));
        if (!discarder.IsFilled && distance < DiscardDistance && CardDiscarder.Takes(card.CardType))
        {
            board.StartRoutine(drawer.RemoveTopCard());
            discarder.DiscardCard(card);
            return;
        }

        card.Order = _draggingCardOrder;
        board.StartRoutine(drawer.ReturnTopCard());
    }

    public void OnTouchUpDraggingBombDrawerCard()
    {
        var board = Board;
        var card = _draggingCard!;
        if (_snippingStack != null)
        {
            board.StartRoutine(board.BombCardDrawer.RemoveCard());
            board.StartRoutine(_snippingStack.AddCardWithAnim(card));
            return;
        }

        card.Order = _draggingCardOrder;
        board.StartRoutine(board.BombCardDrawer.ReturnCard());
    }
}
