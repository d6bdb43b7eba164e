using Doubledeck.Engine;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>Shows the coin balance, remade only when the balance changes.</summary>
public sealed class CoinBalanceLabel : Component
{
    private Label? _label;

    public void Configure(Label label) => _label = label;

    protected override void OnActivated()
    {
        World.Services.Get<ResourceManager>().CoinsChanged += ResourceManagerOnCoinsChanged;
        // A change made while this was inactive never reached the handler, so each activation
        // passes it the current count.
        ResourceManagerOnCoinsChanged(World.Services.Get<ResourceManager>().Coins);
    }

    protected override void OnDeactivated() => World.Services.Get<ResourceManager>().CoinsChanged -= ResourceManagerOnCoinsChanged;

    private void ResourceManagerOnCoinsChanged(int coins)
    {
        if (_label != null)
        {
            _label.Text = Tr.F("Coins: {0}", FigureText.Number(coins));
        }
    }
}
