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

    public void Configure(SceneObject holders, SceneObject bomb)
    {
        _holders = holders;
        _bomb = bomb;
    }

    protected override void Update()
    {
        var board = World.Services.Find<GamePlayManager>();
        if (board == null || _holders == null || _bomb == null)
        {
            return;
        }

        if (!PrefManager.GetBool(StoredKeys.HoldersUsed) && AnyFilled(board.Discarder.Holders))
        {
            PrefManager.SetBool(StoredKeys.HoldersUsed, true);
        }

        if (!PrefManager.GetBool(StoredKeys.BombSlotUsed) && !board.BombCardDrawer.IsLocked)
        {
            PrefManager.SetBool(StoredKeys.BombSlotUsed, true);
        }

        _holders.SetActive(!PrefManager.GetBool(StoredKeys.HoldersUsed));
        _bomb.SetActive(!PrefManager.GetBool(StoredKeys.BombSlotUsed));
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
