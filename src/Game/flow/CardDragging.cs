using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// The player's drag and drop on the board, once a frame while the play manager beside it is enabled:
/// picks up the pile's top card or the unlocked bomb, lights the stack it would land on, and on
/// release plays it there, throws it away or sends it back. Its moves run as the play manager's routines,
/// so the board counts as busy while they last.
/// </summary>
public sealed class CardDragging : Component
{
    public const int DraggingCardOrder = 65;

    private GamePlayManager? _board;
    private Card? _draggingCard;
    private Vector3 _lastDragPoint;
    private CardStack? _snapTarget;
    private int _draggingCardOrder = -1;
    private WaitingPart _waitingFor;
    private Vector3 _pressPoint;

    private enum WaitingPart
    {
        None,
        Pile,
        Bomb,
    }

    public bool Dragging => _draggingCard != null;

    /// <summary>A card let go on a place that refused it (or a move asked for that the board would not take), and why; the card is back where it came from.</summary>
    public event Action<BoardMove, MoveRefusal>? Refused;

    /// <summary>
    /// A card let go on a stack that still shows its last move, which will take it once at rest: the card is
    /// back where it came from, and the move waits its turn as a key for that stack does (the bomb's, or the pile's).
    /// </summary>
    public event Action<bool, int>? DropWaits;

    /// <summary>The card under the player's pointer, if any.</summary>
    public Card? DraggingCard => _draggingCard;

    /// <summary>The stack currently lit as the drop target, if any.</summary>
    public CardStack? SnapTarget => _snapTarget;

    /// <summary>How close to the holders' position a released card must be to be thrown away.</summary>
    public float DiscardDistance => Board.CardScale * Card.UnitCardSize * 0.7f;

    private GamePlayManager Board => _board ?? throw new InvalidOperationException("The drag and drop has not been configured by its scene.");

    /// <summary>Scene wiring: the board whose cards the player drags, and whose <see cref="GamePlayManager.Play"/> every drop ends in.</summary>
    public void Configure(GamePlayManager board) => _board = board;

    protected override void Update()
    {
        if (_board is { Enabled: true })
        {
            HandleUpdateDragging();
        }
    }

    private Vector3 PointerWorldPoint() => ToWorld(World.Input.PointerPosition);

    private Vector3 ToWorld(Vector2 screen)
    {
        var camera = World.MainCamera;
        return camera == null ? Vector3.Zero : camera.ScreenToWorld(screen);
    }

    /// <summary>
    /// A press picks up the card it lands on, where the pointer went down (a quick drag may be far on
    /// by now), even while it slides. A press on the pile's or the bomb slot's place before their card
    /// has arrived, or while input waits for a celebration, waits for them and picks the card up then,
    /// if the button is still down.
    /// </summary>
    private void OnPress()
    {
        var board = Board;
        var point = ToWorld(World.Input.PressPosition);
        var collider = Colliders.At(World, new Vector2(point.X, point.Y));
        var card = collider != null && collider.SceneObject.Tag == BoardTemplates.CardTag ? collider.GetComponent<Card>() : null;
        _waitingFor = WaitingPart.None;
        if (board.AcceptsInput && _draggingCard == null && card != null && IsDraggableCard(card))
        {
            PickUp(card, point);
            return;
        }

        if (_draggingCard == null && (board.IsPileSettling || !board.AcceptsInput))
        {
            _waitingFor = PartUnder(point);
            _pressPoint = point;
        }
    }

    private void PickUpWhenSettled()
    {
        var board = Board;
        var input = World.Input;
        if (!input.PointerHeld && !input.PointerReleased)
        {
            _waitingFor = WaitingPart.None;
            return;
        }

        if (board.IsPileSettling)
        {
            return;
        }

        var card = _waitingFor == WaitingPart.Pile ? board.Drawer.TopCard
            : board.BombCardDrawer.IsLocked ? null : board.BombCardDrawer.Card;
        _waitingFor = WaitingPart.None;
        if (card != null && card.IsAlive)
        {
            PickUp(card, _pressPoint);
        }
    }

    /// <summary>The part a press waits for: the one whose playable card comes to rest where it went down.</summary>
    private WaitingPart PartUnder(Vector3 point)
    {
        var board = Board;
        var points = board.Drawer.CardPoints;
        if (points.Count > 0 && IsOnCardAt(point, new Vector3(points[0].X, points[0].Y, 0f)))
        {
            return WaitingPart.Pile;
        }

        return IsOnCardAt(point, board.BombCardDrawer.Transform.Position) ? WaitingPart.Bomb : WaitingPart.None;
    }

    private bool IsOnCardAt(Vector3 point, Vector3 centre)
    {
        float scale = Board.CardScale;
        return MathF.Abs(point.X - centre.X) <= BoardTemplates.CardWidth * scale / 2f
            && MathF.Abs(point.Y - centre.Y) <= Card.UnitCardSize * scale / 2f;
    }

    private void PickUp(Card card, Vector3 grabbedAt)
    {
        _draggingCard = card;
        card.Held = true;
        _draggingCardOrder = card.Order;
        card.Order = DraggingCardOrder;
        _lastDragPoint = grabbedAt;
    }

    public void HandleUpdateDragging()
    {
        var board = Board;
        var input = World.Input;
        // A release and a new press in one frame: the release ended the drag before, where the card last was.
        bool releasedFirst = input.PointerReleased && input.ReleaseBeforePress;
        if (releasedFirst && _draggingCard != null && board.AcceptsInput)
        {
            Drop();
        }

        if (input.PointerPressed)
        {
            OnPress();
        }

        if (board.AcceptsInput)
        {
            if (_waitingFor != WaitingPart.None && _draggingCard == null)
            {
                PickUpWhenSettled();
            }

            if (_draggingCard != null)
            {
                var point = PointerWorldPoint();
                _draggingCard.Transform.Position += point - _lastDragPoint;
                _lastDragPoint = point;
                HandleCardSnapping();
            }

            if (input.PointerReleased && !releasedFirst && _draggingCard != null)
            {
                Drop();
            }
        }
        else if (_draggingCard != null)
        {
            _draggingCard.Held = false;
            _snapTarget?.Target.ClearCardSnap();
            if (board.Drawer.TopCard == _draggingCard)
            {
                board.ReturnToPile();
            }
            else
            {
                board.ReturnToSlot();
            }

            _draggingCard = null;
            _snapTarget = null;
        }
    }

    /// <summary>
    /// Plays the pile's top card (or the unlocked bomb) on a stack at once, as a drop there would;
    /// stack -1 throws the pile's card into the holders. False, and nothing moves, when the board
    /// would refuse that drop.
    /// </summary>
    public bool Play(bool bomb, int stack)
    {
        var board = Board;
        var card = bomb ? (board.BombCardDrawer.IsLocked ? null : board.BombCardDrawer.Card) : board.Drawer.TopCard;
        if (card == null || _draggingCard != null || stack >= board.Stacks.Count || (bomb && stack < 0))
        {
            return false;
        }

        // A stack still showing its last move takes nothing, as it would refuse a drop.
        if (stack >= 0 && board.Stacks[stack].Animator.Processing)
        {
            return false;
        }

        var move = bomb ? BoardMove.BombOn(stack) : stack < 0 ? BoardMove.Discard : BoardMove.OnStack(stack);
        return board.Model.Check(move) == MoveRefusal.None && board.Play(move, card).Accepted;
    }

    private void Drop()
    {
        var card = _draggingCard!;
        card.Held = false;
        if (Board.Drawer.TopCard == card)
        {
            DropPileCard();
        }
        else
        {
            DropBombCard();
        }

        _draggingCard = null;
        _snapTarget = null;
        _draggingCardOrder = -1;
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
            if (stacks[i].Target.CanSnap(_draggingCard!, _lastDragPoint))
            {
                target = stacks[i];
                break;
            }
        }

        if (target == _snapTarget)
        {
            return;
        }

        target?.Target.OnEnterCardSnap(_draggingCard!);
        _snapTarget?.Target.ClearCardSnap();
        _snapTarget = target;
    }

    /// <summary>
    /// The pile's card let go: onto the lit stack, into the holders when it is let go over them, else back.
    /// Where the pointer came up decides, not where the card is: a flick of a frame or two moves the card
    /// by a press point the window may only estimate. The board decides what it takes.
    /// </summary>
    private void DropPileCard()
    {
        var board = Board;
        var card = _draggingCard!;
        if (_snapTarget != null)
        {
            board.Play(BoardMove.OnStack(IndexOf(_snapTarget)), card);
            return;
        }

        var holders = board.Discarder.Transform.Position;
        float distance = Vector2.Distance(new Vector2(holders.X, holders.Y), new Vector2(_lastDragPoint.X, _lastDragPoint.Y));
        card.Order = _draggingCardOrder;
        if (distance < DiscardDistance)
        {
            var outcome = board.Play(BoardMove.Discard, card);
            if (!outcome.Accepted)
            {
                Refused?.Invoke(BoardMove.Discard, outcome.Refusal);
            }

            return;
        }

        AnswerDropOff(bomb: false);
        board.ReturnToPile();
    }

    /// <summary>A card let go over a stack that did not light: it waits for a stack still busy that will take it, else the stack says no.</summary>
    private void AnswerDropOff(bool bomb)
    {
        var board = Board;
        var stacks = board.Stacks;
        for (int i = 0; i < stacks.Count; i++)
        {
            if (!stacks[i].Target.IsOver(_lastDragPoint))
            {
                continue;
            }

            var move = bomb ? BoardMove.BombOn(i) : BoardMove.OnStack(i);
            var refusal = board.Model.Check(move);
            if (refusal == MoveRefusal.None && stacks[i].Animator.Processing)
            {
                DropWaits?.Invoke(bomb, i);
            }
            else if (refusal != MoveRefusal.None)
            {
                Refused?.Invoke(move, refusal);
            }

            return;
        }
    }

    private void DropBombCard()
    {
        var board = Board;
        var card = _draggingCard!;
        if (_snapTarget != null)
        {
            board.Play(BoardMove.BombOn(IndexOf(_snapTarget)), card);
            return;
        }

        card.Order = _draggingCardOrder;
        AnswerDropOff(bomb: true);
        board.ReturnToSlot();
    }

    private int IndexOf(CardStack stack)
    {
        var stacks = Board.Stacks;
        for (int i = 0; i < stacks.Count; i++)
        {
            if (stacks[i] == stack)
            {
                return i;
            }
        }

        return -1;
    }
}
