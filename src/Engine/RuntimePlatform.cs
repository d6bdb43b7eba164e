/*
 * Names operating systems as plain values; Linux is zero, hence the default.
 */
namespace Doubledeck.Engine;

public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IOS,
}
