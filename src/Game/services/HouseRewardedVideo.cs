namespace Doubledeck.Game.Services;

/// <summary>The primary network's shared rewarded video: load it for a unit, ask whether it is loaded, show it.</summary>
public sealed class HouseRewardedVideo(HouseAdNetwork network)
{
    private readonly HouseAdRequest _request = new(network);

    public event Action? Rewarded;

    public event Action? FailedToLoad;

    public event Action? Closed;

    public string UnitId { get; private set; } = "";

    public bool IsLoaded => _request.IsLoaded;

    public bool IsLoading => _request.IsLoading;

    public void LoadAd(string unitId)
    {
        UnitId = unitId;
        if (!_request.Load())
        {
            FailedToLoad?.Invoke();
        }
    }

    public void Show() => _request.TakePanel()?.PlayRewarded(network.Settings.RewardedSeconds, watched =>
    {
        if (watched)
        {
            Rewarded?.Invoke();
        }

        Closed?.Invoke();
    });
}
