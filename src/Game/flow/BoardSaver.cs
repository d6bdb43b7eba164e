using System.Text;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Keeps the board in the save file: reads the board model from the store when the game screen
/// starts, and writes what a move changed, at the drop, in one go, so the frame's commit holds the
/// whole move or none of it. The animations that follow write nothing.
/// </summary>
public sealed class BoardSaver(Func<IPreferenceStore> store, Log log, int? seed, CareerStats? career)
{
    private readonly StoredEntries _beforeMove = new();
    private readonly StringBuilder _undoText = new(256);
    private char[] _undoChars = new char[256];
    private PlayRecord? _record;

    /// <summary>The record of the game in play, from the board it began on (or was resumed from) to its last move.</summary>
    public PlayRecord Record => _record ?? throw new InvalidOperationException("The board has not been loaded yet.");

    /// <summary>The board before the last move, when the save kept that move's undo: a restart keeps it.</summary>
    public BoardModel? BoardBeforeLastMove { get; private set; }

    /// <summary>
    /// The board as stored, or a fresh one after a finished game (the leftovers of which are removed).
    /// Stored text is outside input: a part the game could not have written starts fresh and is reported
    /// once, and its text stays stored until a move writes that part again.
    /// </summary>
    public BoardModel Load(BoardRules rules)
    {
        // The game counts levels from 1 and points from 0; a save saying otherwise was not written by it.
        int level = Math.Max(1, store().GetInt(StoredKeys.Level));
        var progress = new Progress(store().GetInt(StoredKeys.Score), level, Progress.ThresholdFor(level),
            Math.Max(0, store().GetInt(StoredKeys.ElapsedScoreForNextLevel)), store().GetInt(StoredKeys.Multiplier), store().GetInt(StoredKeys.BestScore));
        store().SetInt(StoredKeys.ScoreToNextLevel, progress.ScoreToNextLevel);
        string deckText = store().GetString(StoredKeys.Deck);
        var deck = Deck.Parse(deckText);
        if (deck == null && deckText.Length > 0)
        {
            log.Warn($"the saved \"{StoredKeys.Deck.Name}\" could not be read; the pile starts a new deck");
        }

        deck ??= Deck.FromSeed(seed ?? Random.Shared.NextInt64());
        bool locked = Read(StoredKeys.BombCardDrawer, BoardTexts.ReadBombLock, true);
        if (store().GetBool(StoredKeys.IsGameOver))
        {
            // The last game ended: whatever its parts left behind goes, and every part starts empty.
            var fresh = new BoardModel(rules, deck, progress.NextGame(), locked);
            ClearSave(rules.StackCount);
            store().SetInt(StoredKeys.Score, 0);
            store().SetInt(StoredKeys.ElapsedScoreForNextLevel, 0);
            store().SetBool(StoredKeys.IsGameOver, false);
            career?.ClearThisGame();
            store().DeleteKey(StoredKeys.Record);
            ForgetUndo();
            _record = PlayRecord.Begin(fresh.Snapshot());
            return fresh;
        }

        var stacks = new IReadOnlyList<StackCard>[rules.StackCount];
        for (int i = 0; i < stacks.Length; i++)
        {
            stacks[i] = Read(StoredKeys.Stack(i), text => BoardTexts.ReadStack(text, rules.Capacity), []);
        }

        var pile = Read(StoredKeys.Drawer, text => BoardTexts.ReadPile(text, rules.PileSize), []);
        var holders = Read(StoredKeys.Discarder, text => BoardTexts.ReadHolders(text, rules.HolderCount), new HolderMark?[rules.HolderCount]);
        var board = BoardModel.FromSnapshot(rules, new BoardSnapshot(stacks, pile, holders, locked, progress, false, deck.State));
        _record = ContinueRecord(rules, board);
        BoardBeforeLastMove = RestoreUndo(rules, board);
        return board;
    }

    /// <summary>
    /// The board the stored undo goes back to, its entries and the career's figures kept as a move
    /// keeps them; null when there is none, or when the stored board and the record's last move do not
    /// lead to this board (a save the game did not write that way), which drops it with one warning.
    /// </summary>
    private BoardModel? RestoreUndo(BoardRules rules, BoardModel board)
    {
        string text = store().GetString(StoredKeys.Undo);
        if (text.Length == 0)
        {
            ForgetUndo();
            return null;
        }

        string? problem = null;
        BoardModel? before = null;
        try
        {
            var start = PlayRecord.Parse(text, rules);
            var moves = Record.Moves;
            var last = moves.Length == 0 ? (BoardMove?)null : Record.Steps().Last();
            if (start.MoveCount != 0 || last is not { } move || PlayRecord.IsUndo(move))
            {
                problem = "the game's record does not end on the move it takes back";
            }
            else
            {
                var replayed = BoardModel.FromSnapshot(rules with { MarkOf = null }, start.Start);
                if (!replayed.Play(move).Accepted || !SameBoard(replayed.Snapshot(), board.Snapshot()))
                {
                    problem = "its move does not lead to the saved board";
                }
                else if (career is { } figures && !figures.RestoreUndo())
                {
                    problem = $"the saved \"{StoredKeys.UndoFigures.Name}\" could not be read";
                }
                else
                {
                    before = BoardModel.FromSnapshot(rules, start.Start);
                }
            }
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidDataException)
        {
            problem = ex.Message;
        }

        if (before == null)
        {
            log.Warn($"the saved \"{StoredKeys.Undo.Name}\" was left out ({problem}); the last move cannot be undone");
            ForgetUndo();
            return null;
        }

        // The entries the move overwrote, as the move would have kept them.
        var kept = new MemoryPreferenceStore();
        WriteBoard(kept, before);
        kept.SetBool(StoredKeys.IsGameOver, false);
        _beforeMove.Clear();
        for (int i = 0; i < before.Stacks.Count; i++)
        {
            _beforeMove.Keep(kept, StoredKeys.Stack(i));
        }

        _beforeMove.Keep(kept, MoveKeys);
        return before;
    }

    private void ForgetUndo()
    {
        store().DeleteKey(StoredKeys.Undo);
        career?.ForgetUndo();
    }

    /// <summary>Every board entry of <paramref name="board"/>, with its progress and best score, as a move writes them.</summary>
    private static void WriteBoard(IPreferenceStore prefs, BoardModel board)
    {
        for (int i = 0; i < board.Stacks.Count; i++)
        {
            prefs.SetText(StoredKeys.Stack(i), BoardTexts.CardsText(board.Stacks[i]));
        }

        prefs.SetText(StoredKeys.Drawer, BoardTexts.CardsText(board.Pile));
        prefs.SetText(StoredKeys.Deck, board.Deck.WriteSave(stackalloc char[Deck.SaveLength]));
        prefs.SetString(StoredKeys.Discarder, BoardTexts.Holders(board.Holders));
        prefs.SetString(StoredKeys.BombCardDrawer, BoardTexts.BombLock(board.BombLocked));
        WriteProgress(prefs, board.Progress);
        prefs.SetInt(StoredKeys.BestScore, board.Progress.BestScore);
    }

    private static void WriteProgress(IPreferenceStore prefs, Progress progress)
    {
        prefs.SetInt(StoredKeys.Score, progress.Score);
        prefs.SetInt(StoredKeys.Level, progress.Level);
        prefs.SetInt(StoredKeys.ScoreToNextLevel, progress.ScoreToNextLevel);
        prefs.SetInt(StoredKeys.ElapsedScoreForNextLevel, progress.ElapsedScoreForNextLevel);
        prefs.SetInt(StoredKeys.Multiplier, progress.Multiplier);
    }

    /// <summary>
    /// The stored record when it plays back to exactly this board; otherwise (none yet, a save from
    /// before records, a damaged text) a record that begins here, so the game is replayed from where it was resumed.
    /// </summary>
    private PlayRecord ContinueRecord(BoardRules rules, BoardModel board)
    {
        string text = store().GetString(StoredKeys.Record);
        if (text.Length > 0)
        {
            try
            {
                var record = PlayRecord.Parse(text, rules);
                if (SameBoard(new Playback(rules with { MarkOf = null }, record).PlayToEnd().Snapshot(), board.Snapshot()))
                {
                    return record;
                }
            }
            catch (FormatException ex)
            {
                log.Warn($"the saved \"{StoredKeys.Record.Name}\" could not be read ({ex.Message}); the game's replay starts from here");
                return PlayRecord.Begin(board.Snapshot());
            }

            log.Warn($"the saved \"{StoredKeys.Record.Name}\" does not end on the saved board; the game's replay starts from here");
        }

        return PlayRecord.Begin(board.Snapshot());
    }

    /// <summary>The same cards, pile, progress and deck; a holder's colour is only looks.</summary>
    private static bool SameBoard(BoardSnapshot a, BoardSnapshot b)
    {
        for (int i = 0; i < a.Stacks.Count; i++)
        {
            if (!a.Stacks[i].SequenceEqual(b.Stacks[i]))
            {
                return false;
            }
        }

        for (int i = 0; i < a.Holders.Count; i++)
        {
            if ((a.Holders[i] == null) != (b.Holders[i] == null))
            {
                return false;
            }
        }

        return a.Pile.SequenceEqual(b.Pile) && a.BombLocked == b.BombLocked && a.Progress == b.Progress && a.DeckState == b.DeckState;
    }

    /// <summary>Writes what the move changed and the progress after it; a move that ends the game removes the board's entries instead.</summary>
    public void Write(BoardModel board, MoveOutcome outcome)
    {
        var move = outcome.Move;
        if (move.Kind is BoardMoveKind.Stack or BoardMoveKind.Bomb)
        {
            store().SetText(StoredKeys.Stack(move.Stack), BoardTexts.CardsText(board.Stacks[move.Stack]));
        }

        if (outcome.NewPileCard != null)
        {
            store().SetText(StoredKeys.Drawer, BoardTexts.CardsText(board.Pile));
            store().SetText(StoredKeys.Deck, board.Deck.WriteSave(stackalloc char[Deck.SaveLength]));
        }

        if (move.Kind is BoardMoveKind.Discard or BoardMoveKind.EmptyHolder)
        {
            store().SetString(StoredKeys.Discarder, BoardTexts.Holders(board.Holders));
        }

        if (move.Kind is BoardMoveKind.Bomb or BoardMoveKind.UnlockBomb)
        {
            store().SetString(StoredKeys.BombCardDrawer, BoardTexts.BombLock(board.BombLocked));
        }

        var progress = board.Progress;
        WriteProgress(store(), progress);
        if (progress.BestScore > store().GetInt(StoredKeys.BestScore))
        {
            store().SetInt(StoredKeys.BestScore, progress.BestScore);
        }

        Record.Add(move);
        if (board.IsGameOver)
        {
            // The finished record moves to the career's, in this same commit.
            ClearSave(board.Stacks.Count);
            store().DeleteKey(StoredKeys.Record);
            store().SetBool(StoredKeys.IsGameOver, true);
            ForgetUndo();
        }
        else
        {
            store().SetText(StoredKeys.Record, Record.Text());
        }
    }

    /// <summary>
    /// Makes <paramref name="board"/> the game a store holds, as though a move had just written it: a game
    /// played beside the main one starts so in its own slot, and a quit before its first move keeps its deal.
    /// </summary>
    public static void WriteStart(IPreferenceStore prefs, BoardModel board)
    {
        WriteBoard(prefs, board);
        prefs.SetBool(StoredKeys.IsGameOver, false);
        prefs.SetString(StoredKeys.Record, PlayRecord.Begin(board.Snapshot()).ToText());
        prefs.DeleteKey(StoredKeys.Undo);
        prefs.DeleteKey(StoredKeys.UndoFigures);
        foreach (var key in StoredKeys.ThisGame)
        {
            prefs.DeleteKey(key);
        }
    }

    /// <summary>The saved record of the stack at <paramref name="index"/>, counted from the left.</summary>
    public static string StackKey(int index) => StoredKeys.Stack(index).Name;

    /// <summary>
    /// Keeps every board entry the next move may write, as it stands (absent ones too), for an undo of
    /// that move; and stores <paramref name="before"/>, the board as it stands, with the move, so the
    /// undo outlives a restart.
    /// </summary>
    public void KeepForUndo(int stackCount, BoardModel before)
    {
        _beforeMove.Clear();
        for (int i = 0; i < stackCount; i++)
        {
            _beforeMove.Keep(store(), StoredKeys.Stack(i));
        }

        _beforeMove.Keep(store(), MoveKeys);
        _undoText.Clear();
        PlayRecord.AppendStart(_undoText, before);
        if (_undoChars.Length < _undoText.Length)
        {
            _undoChars = new char[_undoText.Length * 2];
        }

        _undoText.CopyTo(0, _undoChars, _undoText.Length);
        store().SetText(StoredKeys.Undo, _undoChars.AsSpan(0, _undoText.Length));
    }

    /// <summary>Puts the board's entries back as they were before the last move, and notes the undo in the game's record, in this frame's commit.</summary>
    public void TakeBack()
    {
        if (_beforeMove.IsEmpty)
        {
            throw new InvalidOperationException("No move was kept for an undo.");
        }

        _beforeMove.PutBack(store());
        store().DeleteKey(StoredKeys.Undo);
        BoardBeforeLastMove = null;
        Record.AddUndo();
        store().SetString(StoredKeys.Record, Record.ToText());
    }

    /// <summary>Every entry a move writes besides the stacks: the board's other parts, the progress and the game's state.</summary>
    private static readonly StoredKey[] MoveKeys =
    [
        StoredKeys.Drawer, StoredKeys.Discarder, StoredKeys.BombCardDrawer, StoredKeys.Deck,
        StoredKeys.Score, StoredKeys.Level, StoredKeys.ScoreToNextLevel, StoredKeys.ElapsedScoreForNextLevel, StoredKeys.Multiplier,
        StoredKeys.BestScore, StoredKeys.IsGameOver,
    ];

    /// <summary>Removes the board's entries: the stacks, the pile and the holders. The bomb slot's lock and the deck stay.</summary>
    public void ClearSave(int stackCount)
    {
        for (int i = 0; i < stackCount; i++)
        {
            store().DeleteKey(StoredKeys.Stack(i));
        }

        store().DeleteKey(StoredKeys.Drawer);
        store().DeleteKey(StoredKeys.Discarder);
    }

    private T Read<T>(StoredText key, Func<string, T> read, T fresh)
    {
        string text = store().GetString(key);
        if (text.Length == 0)
        {
            return fresh;
        }

        try
        {
            return read(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Warn($"the saved \"{key.Name}\" could not be restored ({ex.Message}); that part starts fresh");
            return fresh;
        }
    }
}
