namespace Doubledeck.Game.Services;

/// <summary>One interstitial of the primary network, made for a unit id; a fresh one is made for every showing.</summary>
public sealed class HouseInterstitial(HouseAdNetwork network, string unitId)
{
    private readonly HouseAdRequest _request = new(network);

    public event Action? Closed;

    public event Action? FailedToLoad;

    public string UnitId { get; } = unitId;

    public bool IsLoaded => _request.IsLoaded;

    public bool IsLoading => _request.IsLoading;

    public void LoadAd()
    {
        if (!_request.Load())
        {
            FailedToLoad?.Invoke();
        }
    }

    public void Show() => _request.TakePanel()?.PlayInterstitial(network.Settings.InterstitialSeconds, () => Closed?.Invoke());
}
