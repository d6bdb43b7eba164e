using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>A daily-reward panel: two buttons and a coin figure, laid out by its scene; no behaviour of its own.</summary>
public sealed class DailyRewardPanel : AnimatedPanel
{
    private Button? _collectBtn;
    private Button? _doubleBtn;
    private Label? _coinsTxt;

    public Button? CollectBtn => _collectBtn;

    public Button? DoubleBtn => _doubleBtn;

    public Label? CoinsTxt => _coinsTxt;

    public void Configure(Button collectBtn, Button doubleBtn, Label coinsTxt)
    {
        _collectBtn = collectBtn;
        _doubleBtn = doubleBtn;
        _coinsTxt = coinsTxt;
    }
}
