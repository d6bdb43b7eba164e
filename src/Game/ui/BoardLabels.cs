using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Names the holders and the bomb slot on the board until the player has used each once: a holder
/// filled, the slot unlocked. What was used is stored, so the names do not come back in later games.
/// </summary>
public sealed class BoardLabels : Component
{
    private SceneObject? _holders;
    private SceneObject? _bomb;
    private GamePlayManager? _board;

    /// <summary>Scene wiring: the board whose parts are named, and the two names.</summary>
    public void Configure(GamePlayManager board, SceneObject holders, SceneObject bomb)
    {
        _board = board;
        _holders = holders;
        _bomb = bomb;
    }

    protected override void Update()
    {
        var board = _board;
        if (board is not { IsLive: true } || _holders == null || _bomb == null)
        {
            return;
        }

        if (!World.Prefs.GetBool(StoredKeys.HoldersUsed) && AnyFilled(board.Discarder.Holders))
        {
            World.Prefs.SetBool(StoredKeys.HoldersUsed, true);
        }

        if (!World.Prefs.GetBool(StoredKeys.BombSlotUsed) && !board.BombCardDrawer.IsLocked)
        {
            World.Prefs.SetBool(StoredKeys.BombSlotUsed, true);
        }

        _holders.SetActive(!World.Prefs.GetBool(StoredKeys.HoldersUsed));
        _bomb.SetActive(!World.Prefs.GetBool(StoredKeys.BombSlotUsed));
    }

    private static bool AnyFilled(IReadOnlyList<Board.DiscardCardHolder> holders)
    {
        for (int i = 0; i < holders.Count; i++)
        {
            if (holders[i].IsFilled)
            {
                return true;
            }
        }

        return false;
    }
}
