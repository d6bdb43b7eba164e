using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>
/// The game's one way to adverts: rewarded videos from the primary network with the fallback
/// network behind it, and interstitials paced to every few game overs. On the desktop both
/// networks are the local house network.
/// </summary>
public sealed class AdsManager : Component
{
    public const string FallbackRewardedPlacementID = "rewardedVideo";
    public const string VideoNotAvailable = "Video Not Available";
    private const float RewardedRetrySeconds = 6f;
    private const float InterstitialRetrySeconds = 10f;

    private HouseRewardedVideo? _rewardBaseVideo;
    private HouseInterstitial? _interstitialAd;
    private Action<bool>? _pendingCallback;
    private int _interstitialCount;
    private HouseAdNetwork? _network;
    private HouseFallbackNetwork? _fallback;
    private Func<IAdScreen?>? _makeScreen;
    private IAdScreen? _panel;

    /// <summary>Interstitials shown so far; kept for reports, the game never reads it.</summary>
    public int InterstitialCount
    {
        get => _interstitialCount;
        set => _interstitialCount = value;
    }

    public bool Initialized { get; private set; }

    public string PrimaryInterstitialID => PlatformSetting.InterstitialId;

    public string PrimaryRewardedID => PlatformSetting.RewardedId;

    private AdNetworkSetting PlatformSetting
    {
        get
        {
            var settings = Settings;
            return World.Platform.Platform == RuntimePlatform.Android ? settings.AndroidAdSetting : settings.IosAdSetting;
        }
    }

    private GameSettings Settings => GameSettings.Of(World) ?? throw new InvalidOperationException("The game settings are missing.");

    public bool HaveSetupConsent => World.Prefs.HasKey(StoredKeys.ConsentActive);

    public bool ConsentActive
    {
        get => World.Prefs.GetBool(StoredKeys.ConsentActive);
        set => World.Prefs.SetBool(StoredKeys.ConsentActive, value);
    }

    /// <summary>Game overs still to let pass before the next interstitial; drawn on first read.</summary>
    public int AdsPassLeftCount
    {
        get
        {
            if (!World.Prefs.HasKey(StoredKeys.AdsPassLeftCount))
            {
                SetForNextAds();
            }

            return World.Prefs.GetInt(StoredKeys.AdsPassLeftCount);
        }
        set => World.Prefs.SetInt(StoredKeys.AdsPassLeftCount, value);
    }

    public bool IsPrimaryRewardedAvailable => _rewardBaseVideo is { IsLoaded: true };

    public bool IsPrimaryInterstitialAvailable => _interstitialAd is { IsLoaded: true };

    public bool IsFallbackRewardedAvailable => _fallback?.IsReady(FallbackRewardedPlacementID) ?? false;

    /// <summary>Some advert was asked for and is not ready yet.</summary>
    public bool IsAnyAdvertLoading =>
        _rewardBaseVideo is { IsLoading: true } || _interstitialAd is { IsLoading: true } || _fallback is { IsLoading: true };

    public bool IsFallbackDefaultAvailable => _fallback?.IsReady() ?? false;

    /// <summary>The house advert screen, for screens and tests that look at it.</summary>
    public IAdScreen? Panel => IsUsable(_panel) ? _panel : null;

    /// <summary>Whether a house advert covers the window right now.</summary>
    public bool IsShowingAd => Panel?.IsPlaying ?? false;

    public bool IsInterstitialAvailable() => IsPrimaryInterstitialAvailable;

    /// <summary>Whether a video can be shown; the kind asked for does not change the answer.</summary>
    public bool IsVideoAvailable(bool rewarded) => IsPrimaryRewardedAvailable || IsFallbackRewardedAvailable;

    protected override void OnCreated()
    {
        RunLong.Register(this);
        _network = new HouseAdNetwork(World, Settings.HouseAds, PanelForAds);
        _fallback = new HouseFallbackNetwork(_network);
    }

    protected override void OnStart()
    {
        if (HaveSetupConsent)
        {
            Init();
        }
    }

    protected override void OnDestroyed() => World.Services.Remove(this);

    /// <summary>Scene wiring: how to make the screen the adverts play on, once they first need it.</summary>
    public void Configure(Func<IAdScreen?> makeScreen) => _makeScreen = makeScreen;

    // A screen that is a component is gone with its object; the next advert makes a new one.
    private static bool IsUsable(IAdScreen? screen) => screen != null && (screen is not Component component || IsLive(component));

    private IAdScreen? PanelForAds()
    {
        if (!IsUsable(_panel) && IsLive(this))
        {
            _panel = _makeScreen?.Invoke();
        }

        return _panel;
    }

    public void Init()
    {
        if (Initialized || _network == null)
        {
            return;
        }

        _rewardBaseVideo = new HouseRewardedVideo(_network);
        _rewardBaseVideo.Rewarded += RewardBaseVideoOnOnAdRewarded;
        _rewardBaseVideo.FailedToLoad += () => Invoke(RequestPrimaryRewardVideo, RewardedRetrySeconds);
        _rewardBaseVideo.Closed += RequestPrimaryRewardVideo;
        RequestPrimaryRewardVideo();
        RequestPrimaryInterstitial();
        Initialized = true;
    }

    private void RequestPrimaryRewardVideo() => _rewardBaseVideo?.LoadAd(PrimaryRewardedID);

    private void RequestPrimaryInterstitial()
    {
        if (_network == null)
        {
            return;
        }

        _interstitialAd = new HouseInterstitial(_network, PrimaryInterstitialID);
        _interstitialAd.Closed += InterstitialAdOnOnAdClosed;
        _interstitialAd.FailedToLoad += () => Invoke(RequestPrimaryInterstitial, InterstitialRetrySeconds);
        _interstitialAd.LoadAd();
    }

    private void InterstitialAdOnOnAdClosed() => RequestPrimaryInterstitial();

    private void RewardBaseVideoOnOnAdRewarded()
    {
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke(true);
    }

    /// <summary>Shows a video; <paramref name="completed"/> hears true only when it counts as watched.</summary>
    public void ShowVideoAds(bool rewarded, Action<bool>? completed)
    {
        if (rewarded)
        {
            if (IsPrimaryRewardedAvailable)
            {
                _pendingCallback = completed;
                _rewardBaseVideo!.Show();
            }
            else if (IsFallbackRewardedAvailable)
            {
                ShowFallbackVideoAds(true, completed);
            }
            else
            {
                completed?.Invoke(false);
            }

            return;
        }

        if (IsFallbackDefaultAvailable)
        {
            ShowFallbackVideoAds(false, completed);
        }
        else
        {
            completed?.Invoke(false);
        }
    }

    private void ShowFallbackVideoAds(bool rewarded, Action<bool>? completed)
    {
        string? placement = rewarded ? FallbackRewardedPlacementID : null;
        var fallback = _fallback;
        if (fallback == null || !fallback.IsReady(placement))
        {
            completed?.Invoke(false);
            return;
        }

        // A real fallback network reports a video played to its end as "skipped"; the house network's
        // skip is the player's SKIP, so here, as with the primary, only a finished video pays.
        fallback.Show(placement, result => completed?.Invoke(result == HouseAdResult.Finished));
    }

    /// <summary>Called once per game over: lets the drawn number of game overs pass, then shows an interstitial.</summary>
    public void ShowOrPassAdsIfCan()
    {
        if (!World.Services.Get<ResourceManager>().EnableAds)
        {
            return;
        }

        if (AdsPassLeftCount > 0)
        {
            PassAdsIfCan();
        }
        else
        {
            ShowAdsIfPassedIfCan();
        }
    }

    private void PassAdsIfCan() => AdsPassLeftCount = Math.Max(AdsPassLeftCount - 1, 0);

    private void ShowAdsIfPassedIfCan()
    {
        if (World.Services.Get<ResourceManager>().EnableAds && AdsPassLeftCount <= 0)
        {
            ShowInterstitial();
            SetForNextAds();
        }
    }

    private void ShowInterstitial()
    {
        if (IsPrimaryInterstitialAvailable)
        {
            InterstitialCount++;
            _interstitialAd!.Show();
        }
    }

    private void SetForNextAds()
    {
        var range = Settings.AdsSettings.MinAndMaxGameOversBetweenInterstitialAds;
        AdsPassLeftCount = World.Random.Range(range.X, range.Y + 1);
    }
}
