namespace Doubledeck.Game.Services;

/// <summary>The loading state of one house advert: asked for, then ready once the network's load time has passed.</summary>
internal sealed class HouseAdRequest(HouseAdNetwork network)
{
    private bool _requested;
    private double _readyAt;

    public bool IsLoaded => _requested && network.Enabled && network.Reached(_readyAt);

    /// <summary>Asked for and not ready yet.</summary>
    public bool IsLoading => _requested && network.Enabled && !network.Reached(_readyAt);

    /// <summary>Asks for the advert; false when the network serves nothing.</summary>
    public bool Load()
    {
        _requested = network.Enabled;
        if (_requested)
        {
            _readyAt = network.AskForAdvert();
        }

        return _requested;
    }

    /// <summary>The screen to play the advert on, spending the load; null when it is not loaded or the screen is busy.</summary>
    public IAdScreen? TakePanel()
    {
        var panel = network.Panel;
        if (!IsLoaded || panel == null || panel.IsPlaying)
        {
            return null;
        }

        _requested = false;
        return panel;
    }
}
