/// <summary>The primary network's shared rewarded video: load it for a unit, ask whether it is loaded, show it.</summary>
public sealed class HouseRewardedVideo(HouseAdNetwork network)
{
    private bool _requested;
    private double _readyAt;

    public event Action? Rewarded;

    public event Action? FailedToLoad;

    public event Action? Closed;

    public string UnitId { get; private set; } = "";

    public bool IsLoaded => _requested && network.Enabled && HouseAdNetwork.Reached(_readyAt);

    public void LoadAd(string unitId)
    {
        UnitId = unitId;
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
        panel.PlayRewarded(network.Settings.RewardedSeconds, watched =>
        {
            if (watched)
            {
                Rewarded?.Invoke();
            }

            Closed?.Invoke();
        });
    }
}
