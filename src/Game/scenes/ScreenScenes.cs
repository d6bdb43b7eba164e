using Doubledeck.Engine;

namespace Doubledeck.Game.Scenes;

/// <summary>Registers the scenes around the board: the start-up screen and the menu.</summary>
public static class ScreenScenes
{
    public static void RegisterScenes(World world)
    {
        world.Scenes.Register(GameScenes.Splash, SplashScene.Build);
        world.Scenes.Register(GameScenes.Menu, MenuScene.Build);
    }
}
