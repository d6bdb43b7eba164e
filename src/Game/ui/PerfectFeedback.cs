/*
 * Keeps a coin reward and mirrors it as culture-independent digits into the label given to
 * Configure.
 */
using System.Globalization;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>The coin reward figure of a "perfect" moment.</summary>
public sealed class PerfectFeedback : Component
{
    private Label? _diamondTxt;
    private int _coinsReward;

    public void Configure(Label diamondTxt) => _diamondTxt = diamondTxt;

    public int CoinsReward
    {
        get => _coinsReward;
        set
        {
            // Stored before the label check, so a reward set before Configure reads back but is
            // not drawn.
            _coinsReward = value;
            if (_diamondTxt != null)
            {
                _diamondTxt.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
