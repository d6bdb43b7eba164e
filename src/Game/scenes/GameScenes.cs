using Doubledeck.Engine;

namespace Doubledeck.Game.Scenes;

/// <summary>The game's scenes by name, and the one a run starts with.</summary>
public static class GameScenes
{
    public const string Main = "Main";
    public const string Splash = "Splash";
    public const string Menu = "Menu";

    public static void Register(World world)
    {
        world.Scenes.Register(Main, w =>
        {
            // A finished daily or challenge hands the board back: the next game is the main one.
            w.Services.Get<Services.SideGames>().BeforeGameScene();
            MainScene.Build(w);
        });
        world.Scenes.Register(Ui.ReplayDirector.SceneName, ReplayScene.Build);
        ScreenScenes.RegisterScenes(world);
    }

    /// <summary>The first scene: the splash screen when there is one, else the game itself.</summary>
    public static string First(World world) => world.Scenes.IsRegistered(Splash) ? Splash : Main;
}
