using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// What the play manager asks of the screen: show the board, play each accepted outcome's steps in
/// move order, send a refused card back, and say whether it still has steps to show.
/// <see cref="BoardPresenter"/> is the one the game scene has.
/// </summary>
public interface IBoardPresenter
{
    /// <summary>Whether the board is still on screen: false once its scene is gone.</summary>
    bool IsLive { get; }

    /// <summary>True while it still has steps to show: the screen has not caught up with the model.</summary>
    bool IsBusy { get; }

    /// <summary>The pile or the bomb slot is still moving its cards.</summary>
    bool IsPileSettling { get; }

    /// <summary>Whether the player may start and continue drags; off during a multiplier celebration.</summary>
    bool AcceptsInput { get; set; }

    float CardScale { get; set; }

    IReadOnlyList<CardStack> Stacks { get; }

    CardDrawer Drawer { get; }

    CardDiscarder Discarder { get; }

    BombCardDrawer BombCardDrawer { get; }

    /// <summary>What a thrown card marks its holder with, read off the card shown on top of the pile as it goes.</summary>
    HolderMark MarkOfThrownCard(StackCard card);

    /// <summary>The move that playing <paramref name="card"/> on <paramref name="stack"/> would be, when the card is the pile's top or the bomb and the stack is on the board.</summary>
    BoardMove? MoveOf(CardStack stack, Card card);

    void SetUp(int stackCount, IBoardHost host);

    void ShowParts(BoardModel model);

    void ShowBoard(BoardModel model);

    void Present(BoardMove move, MoveOutcome outcome, Card? card);

    void Refuse(BoardMove move, Card? card);

    void ReturnToPile();

    void ReturnToSlot();
}
