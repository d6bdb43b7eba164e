using Doubledeck.Engine;

namespace Doubledeck.Game.Flow;

/// <summary>Lives for the whole run: loads scenes, behind the loading screen when asked.</summary>
public sealed class GameManager(World world) : IWorldService<GameManager>
{
    public const string MainScene = "Main";

    private ISceneCurtain? _curtain;

    /// <summary>The request of the last <see cref="LoadGame"/>; the game scene itself does not read it.</summary>
    public LoadGameData LoadGameData { get; private set; } = new(GameType.New, 0);

    public static GameManager Create(World world) => new(world);

    /// <summary>Scene wiring: the loading screen that covers scene changes.</summary>
    public void Configure(ISceneCurtain curtain) => _curtain = curtain;

    /// <summary>Loads a scene in place of the current one, behind the loading screen when asked and there is one.</summary>
    public void LoadScene(string sceneName, bool showLoading, float loadingScreenSpeed)
    {
        if (showLoading && _curtain != null && _curtain.CoverLoad(world, sceneName, loadingScreenSpeed))
        {
            return;
        }

        world.Scenes.Load(sceneName);
    }

    public void LoadGame(LoadGameData data, bool showLoading, float loadingScreenSpeed)
    {
        LoadGameData = data;
        LoadScene(MainScene, showLoading, loadingScreenSpeed);
    }
}
