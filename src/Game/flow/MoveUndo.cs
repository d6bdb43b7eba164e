using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Takes back the last move for coins: before each move it keeps the board and every stored entry the
/// move may write, and an undo puts them all back in one frame, so the file holds the move or its undo,
/// never half of either. One step only: after an undo, another needs a new move first.
/// </summary>
public sealed class MoveUndo : Component
{
    private readonly List<(string Key, bool Present, int Int, string? Text)> _stored = new();
    private BoardSnapshot? _board;

    /// <summary>A move stands that an undo would take back.</summary>
    public bool HasMove => _board != null;

    /// <summary>The board before the move an undo would take back.</summary>
    public BoardSnapshot? Before => _board;

    /// <summary>Keeps the board before a move the board took, and the store as it stands before the move is written.</summary>
    public void Remember(BoardSnapshot before, int stackCount)
    {
        _board = before;
        _stored.Clear();
        for (int i = 0; i < stackCount; i++)
        {
            Keep(StoredKeys.Stack(i));
        }

        foreach (var key in MoveKeys)
        {
            Keep(key);
        }

        foreach (var key in StoredKeys.ThisGame)
        {
            Keep(key);
        }
    }

    /// <summary>Nothing to undo any more: a new game, or a move that ended the game.</summary>
    public void Forget()
    {
        _board = null;
        _stored.Clear();
    }

    /// <summary>
    /// Puts the stored entries back as they were before the move, notes the undo in the game's record,
    /// has <paramref name="pay"/> take the price, and counts it, all in this frame's commit. Returns the board to show.
    /// </summary>
    public BoardSnapshot TakeBack(PlayRecord record, Action pay)
    {
        var before = _board ?? throw new InvalidOperationException("There is no move to undo.");
        var prefs = World.Prefs;
        foreach (var (key, present, number, text) in _stored)
        {
            if (!present)
            {
                prefs.DeleteKey(key);
            }
            else if (text != null)
            {
                prefs.SetString(key, text);
            }
            else
            {
                prefs.SetInt(key, number);
            }
        }

        record.AddUndo();
        World.Prefs.SetString(StoredKeys.Record, record.ToText());
        pay();
        World.Services.Get<CareerStats>().Add(StoredKeys.UndosUsed, 1);
        Forget();
        return before;
    }

    private void Keep(StoredKey key)
    {
        var prefs = World.Prefs;
        bool present = prefs.HasKey(key.Name);
        if (key is StoredText)
        {
            _stored.Add((key.Name, present, 0, prefs.GetString(key.Name)));
        }
        else
        {
            _stored.Add((key.Name, present, prefs.GetInt(key.Name), null));
        }
    }

    /// <summary>Every entry a move writes besides the stacks and this game's figures: the board's parts, the progress and the career's figures of a move.</summary>
    private static readonly StoredKey[] MoveKeys =
    [
        StoredKeys.Drawer, StoredKeys.Discarder, StoredKeys.BombCardDrawer, StoredKeys.Deck,
        StoredKeys.Score, StoredKeys.Level, StoredKeys.ScoreToNextLevel, StoredKeys.ElapsedScoreForNextLevel, StoredKeys.Multiplier,
        StoredKeys.BestScore, StoredKeys.IsGameOver,
        StoredKeys.Merges, StoredKeys.BombsUsed, StoredKeys.TwoZeroFortyEights, StoredKeys.HighestCard, StoredKeys.LongestCombo,
    ];
}
