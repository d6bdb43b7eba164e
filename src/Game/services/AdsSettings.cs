using System.Text.Json.Serialization;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>Advert unit ids per platform and the range of game overs let pass between interstitials.</summary>
public sealed record AdsSettings
{
    [JsonPropertyName("iosAdSetting")]
    public AdNetworkSetting IosAdSetting { get; init; } = new();

    [JsonPropertyName("androidAdSetting")]
    public AdNetworkSetting AndroidAdSetting { get; init; } = new();

    [JsonPropertyName("minAndMaxGameOversBetweenInterstitialAds")]
    public Vector2Int MinAndMaxGameOversBetweenInterstitialAds { get; init; } = new(2, 4);
}
