using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Takes back the last move for coins: before each move the saver and the career keep what the move
/// will overwrite, and an undo has each put its own entries back in one frame, so the file holds the
/// move or its undo, never half of either. One step only: after an undo, another needs a new move first.
/// </summary>
public sealed class MoveUndo(BoardSaver saver, CareerStats? career)
{

    // The board before the standing move, and the one before the move being made: the two trade places
    // when that move is taken, so keeping a board before every move reuses their room.
    private BoardModel? _kept;
    private BoardModel? _keeping;
    private bool _hasMove;

    /// <summary>A move stands that an undo would take back.</summary>
    public bool HasMove => _hasMove;

    /// <summary>The board before the move an undo would take back.</summary>
    public BoardSnapshot? Before => _hasMove ? _kept!.Snapshot() : null;

    /// <summary>Copies the board as it stands before a move is tried; <see cref="Remember"/> keeps it once the board has taken the move.</summary>
    public void KeepBoard(BoardModel board)
    {
        if (_keeping == null || _keeping.Rules != board.Rules)
        {
            _keeping = board.Copy();
        }
        else
        {
            _keeping.CopyFrom(board);
        }
    }

    /// <summary>Keeps the board copied before the move the board took, and has the saver and the career keep what the move will write.</summary>
    public void Remember(int stackCount)
    {
        if (_keeping == null)
        {
            throw new InvalidOperationException("No board was kept before the move.");
        }

        (_kept, _keeping) = (_keeping, _kept);
        _hasMove = true;
        saver.KeepForUndo(stackCount, _kept);
        career?.KeepForUndo();
    }

    /// <summary>Takes up the undo the save kept of the last move before a restart: the board before it, whose entries the saver kept.</summary>
    public void Restore(BoardModel before)
    {
        _kept = before;
        _hasMove = true;
    }

    /// <summary>Nothing to undo any more: a new game, or a move that ended the game.</summary>
    public void Forget() => _hasMove = false;

    /// <summary>
    /// Has the saver and the career put back what the move wrote (the saver noting the undo in the
    /// game's record, the career counting it) and <paramref name="pay"/> take the price, all in this
    /// frame's commit. Returns the board to show.
    /// </summary>
    public BoardSnapshot TakeBack(Action pay)
    {
        var before = Before ?? throw new InvalidOperationException("There is no move to undo.");
        saver.TakeBack();
        career?.TakeBack();
        pay();
        Forget();
        return before;
    }
}
