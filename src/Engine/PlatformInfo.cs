/*
 * Pairs a platform with an application identifier; Detect takes one from the running system, the
 * other from a constant.
 */
namespace Doubledeck.Engine;

/// <summary>What the game may ask of the platform it runs on.</summary>
public sealed record PlatformInfo(RuntimePlatform Platform, string ApplicationIdentifier)
{
    public const string DefaultIdentifier = "games.doubledeck.desktop";

    /// <summary>
    /// Linux is the fallback, not a test: an unlisted system such as FreeBSD also reports Linux.
    /// </summary>
    public static PlatformInfo Detect() => new(
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IOS
        : RuntimePlatform.Linux,
        DefaultIdentifier);
}
