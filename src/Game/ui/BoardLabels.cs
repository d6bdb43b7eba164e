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
    private PlayerMarks? _marks;

    /// <summary>Scene wiring: the board whose parts are named, where their first use is remembered, and the two names.</summary>
    public void Configure(GamePlayManager board, PlayerMarks marks, SceneObject holders, SceneObject bomb)
    {
        _board = board;
        _marks = marks;
        _holders = holders;
        _bomb = bomb;
    }

    protected override void Update()
    {
        var board = _board;
        var marks = _marks;
        if (board is not { IsLive: true } || marks == null || _holders == null || _bomb == null)
        {
            return;
        }

        if (!marks.HoldersUsed && AnyFilled(board.Discarder.Holders))
        {
            marks.MarkHoldersUsed();
        }

        if (!marks.BombSlotUsed && !board.BombCardDrawer.IsLocked)
        {
            marks.MarkBombSlotUsed();
        }

        _holders.SetActive(!marks.HoldersUsed);
        _bomb.SetActive(!marks.BombSlotUsed);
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
