using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Keeps the board in the save file: restores each part at setup, writes a part whenever it reports a
/// change, and removes the board's entries when a game ends. Every board write passes through
/// <see cref="Save"/>. A move's writes start with its drop (<see cref="CardDragging"/>) and end when
/// the play manager's <see cref="GamePlayManager.IsBoardBusy"/> turns false: the board has settled.
/// </summary>
public sealed class BoardSaver : Component
{
    private GamePlayManager? _board;
    private Func<bool>? _moveInFlight;

    private GamePlayManager Board => _board ??= GetComponent<GamePlayManager>()
        ?? throw new InvalidOperationException("The board's saving sits on an object without a play manager.");

    /// <summary>
    /// Restores one part from its stored text. Stored text is outside input: a text the part rejects
    /// leaves that part as set up, is reported once, and stays stored until the part next saves.
    /// </summary>
    public void Restore(ISerializable part, StoredText key)
    {
        string text = GetSave(key);
        try
        {
            part.Restore(text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            World.Log.Warn($"the saved \"{key.Name}\" could not be restored ({ex.Message}); that part starts fresh");
        }
    }

    /// <summary>
    /// From now on the pile, the holders and the bomb slot are written whenever they change, and the
    /// store commits only while no move is in flight, so a move's changes (pile, stack, holders, bomb
    /// slot, score, level) reach the file together.
    /// </summary>
    public void WatchParts()
    {
        var board = Board;
        board.Discarder.Updated += DiscarderOnUpdated;
        board.Drawer.CardsUpdated += DrawerOnCardsUpdated;
        board.BombCardDrawer.Updated += BombCardDrawerOnUpdated;
        _moveInFlight ??= () => board.IsBoardBusy;
        World.Prefs.CommitHold = _moveInFlight;
    }

    protected override void OnDestroyed()
    {
        // A move cut off here never finishes: the store goes back to the state before it.
        if (_moveInFlight != null && World.Prefs.CommitHold == _moveInFlight)
        {
            World.Prefs.CommitHold = null;
        }
    }

    public string GetSave(StoredText key) => PrefManager.GetString(key);

    public void Save(StoredText key, string json) => PrefManager.SetString(key, json);

    public void SaveStack(CardStack stack) => Save(StoredKeys.Stack(IndexOf(stack)), stack.ToSave());

    public string GetStackSave(int index) => GetSave(StoredKeys.Stack(index));

    /// <summary>Removes the board's entries: the stacks, the pile and the holders. The bomb slot's lock stays.</summary>
    public void ClearSave(int stackCount)
    {
        for (int i = 0; i < stackCount; i++)
        {
            PrefManager.DeleteKey(StoredKeys.Stack(i));
        }

        PrefManager.DeleteKey(StoredKeys.Drawer);
        PrefManager.DeleteKey(StoredKeys.Discarder);
    }

    public void DrawerOnCardsUpdated() => Save(StoredKeys.Drawer, Board.Drawer.ToSave());

    public void DiscarderOnUpdated() => Save(StoredKeys.Discarder, Board.Discarder.ToSave());

    public void BombCardDrawerOnUpdated() => Save(StoredKeys.BombCardDrawer, Board.BombCardDrawer.IsLocked ? "True" : "False");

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
