/*
 * Checks that GamePlayManager carries a move through to the model, the store and the screen, and
 * that an undo puts them back. The constructor gives one BoardSaver to both the manager and its
 * MoveUndo, so play and undo work on the same _store. The tests call Play or TakeBack, then
 * compare the model, the stored texts and what ShownOutcomes has kept. They set its Busy flag by
 * hand to hold an undo back.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Flow;

/// <summary>
/// The play manager driven with no world: a board given to it as the model, a store in memory that
/// begins on that board, a presenter that only keeps what it is handed.
/// </summary>
public sealed class GamePlayManagerTests
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly ShownOutcomes _screen = new();
    private readonly GamePlayManager _manager;

    public GamePlayManagerTests()
    {
        var saver = new BoardSaver(() => _store, new Log(TextWriter.Null), 7, career: null);
        // Stack 2 waits for the pile's 4 to set off a chain.
        var board = BoardText.Restored("-|-|16 8 4", pile: "4 2");
        // Writes the starting board before the first move, so that _store has texts to compare
        // with and to go back to.
        saver.StartOver(board);
        _manager = new GamePlayManager(board, _screen, saver, new MoveUndo(saver, career: null), career: null, input: null, sound: null);
        // Hands the model to the screen, which the tests rely on when they look at LastShown.
        _manager.Show();
    }

    [Fact]
    public void The_board_given_is_played_stored_at_once_and_handed_to_the_screen_in_the_order_made()
    {
        Assert.Same(_manager.Model, _screen.LastShown);
        // 4 + 4 = 8, 8 + 8 = 16 and 16 + 16 = 32 leave one card; the next pile card, the 2, then
        // lands on the empty stack 0.
        var first = _manager.Play(BoardMove.OnStack(2));
        var second = _manager.Play(BoardMove.OnStack(0));

        Assert.True(first.Accepted && second.Accepted);
        Assert.Equal(BoardText.Cards("32"), _manager.Model.Stacks[2]);
        Assert.Single(_manager.Model.Stacks[0]);
        Assert.Equal([BoardMove.OnStack(2), BoardMove.OnStack(0)], _screen.Presented);
        for (int i = 0; i < _manager.Model.Stacks.Count; i++)
        {
            // The store is read with no commit or wait in between, so the stacks must have been
            // written during Play.
            Assert.Equal(BoardTexts.Cards(_manager.Model.Stacks[i]), _store.GetString(StoredKeys.Stack(i)));
        }

        Assert.Equal(BoardTexts.Cards(_manager.Model.Pile), _store.GetString(StoredKeys.Drawer));
    }

    [Fact]
    public void A_refused_move_goes_back_to_the_screen_and_writes_nothing()
    {
        var board = _manager.Model.Snapshot();
        string pile = _store.GetString(StoredKeys.Drawer);

        // A new game's bomb is still locked.
        var outcome = _manager.Play(BoardMove.BombOn(0));

        Assert.False(outcome.Accepted);
        Assert.Equal([BoardMove.BombOn(0)], _screen.Refused);
        Assert.Empty(_screen.Presented);
        Assert.Equal(pile, _store.GetString(StoredKeys.Drawer));
        Assert.Equal(board.Pile, _manager.Model.Snapshot().Pile);
        // A refused move leaves nothing to take back.
        Assert.Equal(UndoRefusal.NoMove, _manager.CheckUndo());
    }

    [Fact]
    public void The_undo_waits_for_the_screen_then_puts_the_store_and_the_screen_back()
    {
        string before = _store.GetString(StoredKeys.Stack(2));
        _manager.Play(BoardMove.OnStack(2));
        // Makes sure the chain really ran; otherwise finding the earlier text again would prove
        // nothing about the undo.
        Assert.Single(_manager.Model.Stacks[2]);
        _screen.Busy = true;

        Assert.Equal(UndoRefusal.Busy, _manager.TakeBack(() => { }));

        _screen.Busy = false;
        bool paid = false;
        // The callback is run as part of an undo that goes through; here it only sets a flag.
        Assert.Equal(UndoRefusal.None, _manager.TakeBack(() => paid = true));
        Assert.True(paid);
        Assert.Equal(before, _store.GetString(StoredKeys.Stack(2)));
        Assert.Equal(BoardText.Cards("16 8 4"), _manager.Model.Stacks[2]);
        Assert.Same(_manager.Model, _screen.LastShown);
    }

    /// <summary>Keeps the moves it is handed and says it is busy when told; it has no board parts to show.</summary>
    private sealed class ShownOutcomes : IBoardPresenter
    {
        public List<BoardMove> Presented { get; } = new();

        public List<BoardMove> Refused { get; } = new();

        public BoardModel? LastShown { get; private set; }

        public bool Busy { get; set; }

        public bool IsLive => true;

        public bool IsBusy => Busy;

        public bool IsPileSettling => false;

        public bool AcceptsInput { get; set; } = true;

        public float CardScale { get; set; } = 1f;

        public IReadOnlyList<CardStack> Stacks => [];

        /// <summary>
        /// Throws rather than returning null, so a manager that reached for a board part would fail
        /// the test at that spot.
        /// </summary>
        public CardDrawer Drawer => throw new NotSupportedException();

        public CardDiscarder Discarder => throw new NotSupportedException();

        public BombCardDrawer BombCardDrawer => throw new NotSupportedException();

        public HolderMark MarkOfThrownCard(StackCard card) => default;

        public BoardMove? MoveOf(CardStack stack, Card card) => null;

        public void SetUp(int stackCount, IBoardHost host)
        {
        }

        /// <summary>
        /// Both show methods fill LastShown, so the tests do not depend on which of them the
        /// manager calls.
        /// </summary>
        public void ShowParts(BoardModel model) => LastShown = model;

        public void ShowBoard(BoardModel model) => LastShown = model;

        /// <summary>
        /// Keeps only the move, in the order handed over; the tests get the outcome from what Play
        /// returns.
        /// </summary>
        public void Present(BoardMove move, MoveOutcome outcome, Card? card) => Presented.Add(move);

        public void Refuse(BoardMove move, Card? card) => Refused.Add(move);

        public void ReturnToPile()
        {
        }

        public void ReturnToSlot()
        {
        }
    }
}
