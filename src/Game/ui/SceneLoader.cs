using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Ui;

/// <summary>Loads its configured scene behind the loading screen as soon as it starts.</summary>
public sealed class SceneLoader : Component
{
    private string _sceneName = GameManager.MainScene;

    public void Configure(string sceneName) => _sceneName = sceneName;

    protected override void OnStart() => World.Services.Get<GameManager>().LoadScene(_sceneName, true, 1.0f);
}
