using System.Text.Json.Serialization;

namespace Doubledeck.Game.Services;

/// <summary>Timings of the local house network that serves every advert on the desktop.</summary>
public sealed record HouseAdsSetting
{
    [JsonPropertyName("enabled")]
    public bool Enabled { get; init; } = true;

    [JsonPropertyName("rewardedSeconds")]
    public float RewardedSeconds { get; init; } = 3f;

    [JsonPropertyName("interstitialSeconds")]
    public float InterstitialSeconds { get; init; } = 2f;

    [JsonPropertyName("loadSeconds")]
    public float LoadSeconds { get; init; } = 1f;
}
