namespace Doubledeck.Game.Model;

/// <summary>
/// Plays a record back on a board of its own, a move at a time: the board the record began from, then
/// each move as the game took it, an undo putting back the board before the last move.
/// </summary>
public sealed class Playback
{
    private readonly BoardMove[] _moves;
    private BoardSnapshot? _beforeLast;
    private bool _lastWasCard;

    public Playback(BoardRules rules, PlayRecord record)
    {
        Board = BoardModel.FromSnapshot(rules, record.Start);
        _moves = record.Steps().ToArray();
    }

    public BoardModel Board { get; private set; }

    /// <summary>How many of the record's moves have been played.</summary>
    public int Played { get; private set; }

    public int Total => _moves.Length;

    public bool Finished => Played >= _moves.Length;

    /// <summary>The cards played (onto a stack, into the holders, the bomb) that stand: an undone one no longer counts.</summary>
    public int CardMoves { get; private set; }

    /// <summary>Plays the next move. An undo returns null after putting back the board; a move the board refuses means the record is not of this game.</summary>
    public MoveOutcome? Next()
    {
        var move = _moves[Played++];
        if (PlayRecord.IsUndo(move))
        {
            var before = _beforeLast ?? throw new FormatException($"the record undoes at move {Played} with nothing to undo");
            Board = BoardModel.FromSnapshot(Board.Rules, before);
            _beforeLast = null;
            CardMoves -= _lastWasCard ? 1 : 0;
            return null;
        }

        var snapshot = Board.Snapshot();
        var outcome = Board.Play(move);
        if (!outcome.Accepted)
        {
            throw new FormatException($"the record's move {Played} ({move}) is refused by its board ({outcome.Refusal})");
        }

        _beforeLast = snapshot;
        _lastWasCard = move.Kind is BoardMoveKind.Stack or BoardMoveKind.Discard or BoardMoveKind.Bomb;
        CardMoves += _lastWasCard ? 1 : 0;
        return outcome;
    }

    /// <summary>Plays every move left, checking each, and returns the board at the end.</summary>
    public BoardModel PlayToEnd()
    {
        while (!Finished)
        {
            Next();
        }

        return Board;
    }
}
