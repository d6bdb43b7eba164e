namespace Doubledeck.Game.Foundation;

public static class Constants
{
    public const float WORLD_SIZE = 6.0f;
}
