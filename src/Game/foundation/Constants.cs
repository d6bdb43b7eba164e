/*
 * Holds a shared compile-time size, whose value is copied into code that uses it.
 */
namespace Doubledeck.Game.Foundation;

public static class Constants
{
    public const float WorldSize = 6.0f;
}
