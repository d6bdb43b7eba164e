using System.Text.Json.Serialization;
using Doubledeck.Engine;

namespace Doubledeck.Game.Services;

/// <summary>The shipped configuration: advert units, interstitial pacing, store and privacy links, house-advert timings.</summary>
public sealed class GameSettings
{
    public const string DefaultName = "GameSettings";

    [JsonPropertyName("_iosAppId")]
    public string IosAppId { get; init; } = "";

    /// <summary>The host of the store page the rating links open; the path form is fixed.</summary>
    [JsonPropertyName("_iosStoreHost")]
    public string IosStoreHost { get; init; } = "apps.apple.com";

    /// <summary>The game's own page: where rating leads on the desktop, which has no app store of the game's.</summary>
    [JsonPropertyName("_homepage")]
    public string Homepage { get; init; } = "";

    [JsonPropertyName("_adsSettings")]
    public AdsSettings AdsSettings { get; init; } = new();

    [JsonPropertyName("_privatePolicySetting")]
    public PrivacyPolicySetting PrivacyPolicySetting { get; init; } = new();

    [JsonPropertyName("houseAds")]
    public HouseAdsSetting HouseAds { get; init; } = new();

    /// <summary>The coins an undo of the last move costs.</summary>
    [JsonPropertyName("undoPrice")]
    public int UndoPrice { get; init; } = 100;

    public AdNetworkSetting IosAdSetting => AdsSettings.IosAdSetting;

    public AdNetworkSetting AndroidAdSetting => AdsSettings.AndroidAdSetting;

    /// <summary>Looked up on every access, so nothing keeps a stale copy; null without a running world or the data file.</summary>
    public static GameSettings? Of(World world) => world.Resources.LoadJson(DefaultName, ServiceRecords.Default.GameSettings);
}
