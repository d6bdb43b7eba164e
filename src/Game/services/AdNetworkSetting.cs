/*
 * Holds one platform's advert ids, fixed once created; AdsManager takes the Android record on
 * Android and the iOS one on any other platform.
 */
using System.Text.Json.Serialization;

namespace Doubledeck.Game.Services;

/// <summary>The primary network's unit ids for one platform.</summary>
public sealed record AdNetworkSetting
{
    [JsonPropertyName("enable")]
    public bool Enable { get; init; } = true;

    [JsonPropertyName("interstitialId")]
    public string InterstitialId { get; init; } = "";

    [JsonPropertyName("rewardedId")]
    public string RewardedId { get; init; } = "";
}
