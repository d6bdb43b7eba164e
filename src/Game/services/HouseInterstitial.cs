/// <summary>One interstitial of the primary network, made for a unit id; a fresh one is made for every showing.</summary>
public sealed class HouseInterstitial(HouseAdNetwork network, string unitId)
{
    private bool _requested;
    private double _readyAt;

    public event Action? Closed;

    public event Action? FailedToLoad;

    public string UnitId { get; } = unitId;

    public bool IsLoaded => _requested && network.Enabled && HouseAdNetwork.Reached(_readyAt);

    public void LoadAd()
    {
        if (!network.Enabled)
        {
            _requested = false;
            FailedToLoad?.Invoke();
            return;
        }

        _requested = true;
        _readyAt = network.ReadyTimeFromNow;
    }

    public void Show()
    {
        var panel = network.Panel;
        if (!IsLoaded || panel == null || panel.IsPlaying)
        {
            return;
        }

        _requested = false;
        panel.PlayInterstitial(network.Settings.InterstitialSeconds, () => Closed?.Invoke());
    }
}
