/*
 * Carries a host's settings into the World constructor, which substitutes its own default for a
 * null log, store, audio, opener or directory.
 */
namespace Doubledeck.Engine;

/// <summary>What a host hands to a new world.</summary>
public sealed class WorldOptions
{
    public int? Seed { get; init; }

    public Log? Log { get; init; }

    public IPreferenceStore? Prefs { get; init; }

    public IAudioOutput? Audio { get; init; }

    public IUrlOpener? UrlOpener { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>
    /// Detection runs for every options object, even when an object initializer then replaces the
    /// result.
    /// </summary>
    public PlatformInfo Platform { get; init; } = PlatformInfo.Detect();

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}
