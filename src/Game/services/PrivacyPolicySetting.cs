using System.Text.Json.Serialization;

namespace Doubledeck.Game.Services;

/// <summary>Whether the consent panel offers the privacy link, and where it leads.</summary>
public sealed record PrivacyPolicySetting
{
    [JsonPropertyName("enable")]
    public bool Enable { get; init; }

    [JsonPropertyName("url")]
    public string Url { get; init; } = "";
}
