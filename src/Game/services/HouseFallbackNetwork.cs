namespace Doubledeck.Game.Services;

/// <summary>
/// The fallback network, serving adverts by placement name; it is set up by the platform at start,
/// so its placements load without the consent answer. Each placement reloads after it was shown.
/// </summary>
public sealed class HouseFallbackNetwork
{
    private readonly HouseAdNetwork _network;
    private double _rewardedReadyAt;
    private double _defaultReadyAt;

    public HouseFallbackNetwork(HouseAdNetwork network)
    {
        _network = network;
        _rewardedReadyAt = network.AskForAdvert();
        _defaultReadyAt = network.AskForAdvert();
    }

    /// <summary>Whether the named placement (null: the default one) can be shown now.</summary>
    public bool IsReady(string? placement = null)
    {
        if (!_network.Enabled || !_network.Reached(placement == null ? _defaultReadyAt : _rewardedReadyAt))
        {
            return false;
        }

        var panel = _network.Panel;
        return panel != null && !panel.IsPlaying;
    }

    /// <summary>A placement is reloading after it was shown (while one plays, it is not loading).</summary>
    public bool IsLoading => _network.Enabled && (Reloading(_rewardedReadyAt) || Reloading(_defaultReadyAt));

    private bool Reloading(double readyAt) => readyAt != double.MaxValue && !_network.Reached(readyAt);

    public void Show(string? placement, Action<HouseAdResult> result)
    {
        var panel = _network.Panel;
        if (!IsReady(placement) || panel == null)
        {
            result(HouseAdResult.Failed);
            return;
        }

        if (placement == null)
        {
            _defaultReadyAt = double.MaxValue;
            panel.PlayInterstitial(_network.Settings.InterstitialSeconds, () =>
            {
                _defaultReadyAt = _network.AskForAdvert();
                result(HouseAdResult.Finished);
            });
            return;
        }

        _rewardedReadyAt = double.MaxValue;
        panel.PlayRewarded(_network.Settings.RewardedSeconds, watched =>
        {
            _rewardedReadyAt = _network.AskForAdvert();
            result(watched ? HouseAdResult.Finished : HouseAdResult.Skipped);
        });
    }
}
