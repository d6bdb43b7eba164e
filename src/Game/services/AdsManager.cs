using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>
/// The game's one way to adverts: rewarded videos from the primary network with the fallback
/// network behind it, and interstitials paced to every few game overs. On the desktop both
/// networks are the local house network.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    // The stored names under their old names, for the tests and tools that write saves by hand.
    public static string CONSENT_ACTIVE => StoredKeys.ConsentActive.Name;
    public static string ADS_PASS_LEFT_COUNT => StoredKeys.AdsPassLeftCount.Name;

    public const string FallbackRewardedPlacementID = "rewardedVideo";
    public const string VIDEO_NOT_AVAILABLE = "Video Not Available";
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

    public enum VideoType
    {
        Skip = 0,
        Full = 1,
    }

    /// <summary>Interstitials shown so far; kept for reports, the game never reads it.</summary>
    public static int InterstitialCount
    {
        get => Instance?._interstitialCount ?? 0;
        set
        {
            if (Instance is { } instance)
            {
                instance._interstitialCount = value;
            }
        }
    }

    public bool Initialized { get; private set; }

    public static string PrimaryInterstitialID => PlatformSetting.InterstitialId;

    public static string PrimaryRewardedID => PlatformSetting.RewardedId;

    private static AdNetworkSetting PlatformSetting
    {
        get
        {
            var settings = Settings;
            return World.Current?.Platform.Platform == RuntimePlatform.Android ? settings.AndroidAdSetting : settings.IosAdSetting;
        }
    }

    private static GameSettings Settings => GameSettings.Default ?? throw new InvalidOperationException("The game settings are missing.");

    public static bool HaveSetupConsent => PrefManager.HasKey(StoredKeys.ConsentActive);

    public static bool ConsentActive
    {
        get => PrefManager.GetBool(StoredKeys.ConsentActive);
        set => PrefManager.SetBool(StoredKeys.ConsentActive, value);
    }

    /// <summary>Game overs still to let pass before the next interstitial; drawn on first read.</summary>
    public static int AdsPassLeftCount
    {
        get
        {
            if (!PrefManager.HasKey(StoredKeys.AdsPassLeftCount))
            {
                SetForNextAds();
            }

            return PrefManager.GetInt(StoredKeys.AdsPassLeftCount);
        }
        set => PrefManager.SetInt(StoredKeys.AdsPassLeftCount, value);
    }

    public static bool IsPrimaryRewardedAvailable => Instance?._rewardBaseVideo is { IsLoaded: true };

    public static bool IsPrimaryInterstitialAvailable => Instance?._interstitialAd is { IsLoaded: true };

    public static bool IsFallbackRewardedAvailable => Instance?._fallback?.IsReady(FallbackRewardedPlacementID) ?? false;

    /// <summary>Some advert was asked for and is not ready yet.</summary>
    public static bool IsAnyAdvertLoading =>
        Instance is { } ads && (ads._rewardBaseVideo is { IsLoading: true } || ads._interstitialAd is { IsLoading: true } || ads._fallback is { IsLoading: true });

    public static bool IsFallbackDefaultAvailable => Instance?._fallback?.IsReady() ?? false;

    /// <summary>The house advert screen, for screens and tests that look at it.</summary>
    public IAdScreen? Panel => IsUsable(_panel) ? _panel : null;

    /// <summary>Whether a house advert covers the window right now.</summary>
    public static bool IsShowingAd => Instance?.Panel?.IsPlaying ?? false;

    public static bool IsInterstitialAvailable() => IsPrimaryInterstitialAvailable;

    /// <summary>Whether a video can be shown; the kind asked for does not change the answer.</summary>
    public static bool IsVideoAvailable(bool rewarded) => IsPrimaryRewardedAvailable || IsFallbackRewardedAvailable;

    protected override void OnInit()
    {
        _network = new HouseAdNetwork(Settings.HouseAds, PanelForAds);
        _fallback = new HouseFallbackNetwork(_network);
    }

    protected override void OnStart()
    {
        if (HaveSetupConsent)
        {
            Init();
        }
    }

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
        _interstitialAd.FailedToLoad += () => Instance?.Invoke(Instance.RequestPrimaryInterstitial, InterstitialRetrySeconds);
        _interstitialAd.LoadAd();
    }

    private static void InterstitialAdOnOnAdClosed() => Instance?.RequestPrimaryInterstitial();

    private void RewardBaseVideoOnOnAdRewarded()
    {
        var callback = _pendingCallback;
        _pendingCallback = null;
        callback?.Invoke(true);
    }

    /// <summary>Shows a video; <paramref name="completed"/> hears true only when it counts as watched.</summary>
    public static void ShowVideoAds(bool rewarded, Action<bool>? completed)
    {
        if (rewarded)
        {
            if (IsPrimaryRewardedAvailable && Instance != null)
            {
                Instance._pendingCallback = completed;
                Instance._rewardBaseVideo!.Show();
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

    private static void ShowFallbackVideoAds(bool rewarded, Action<bool>? completed)
    {
        string? placement = rewarded ? FallbackRewardedPlacementID : null;
        var fallback = Instance?._fallback;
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
    public static void ShowOrPassAdsIfCan()
    {
        if (!ResourceManager.EnableAds)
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

    private static void PassAdsIfCan() => AdsPassLeftCount = Math.Max(AdsPassLeftCount - 1, 0);

    private static void ShowAdsIfPassedIfCan()
    {
        if (ResourceManager.EnableAds && AdsPassLeftCount <= 0)
        {
            ShowInterstitial();
            SetForNextAds();
        }
    }

    private static void ShowInterstitial()
    {
        if (IsPrimaryInterstitialAvailable)
        {
            InterstitialCount++;
            Instance!._interstitialAd!.Show();
        }
    }

    private static void SetForNextAds()
    {
        var range = Settings.AdsSettings.MinAndMaxGameOversBetweenInterstitialAds;
        var random = World.Current?.Random ?? throw new InvalidOperationException("No world is running.");
        AdsPassLeftCount = random.Range(range.X, range.Y + 1);
    }
}
