using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Scenes;

/// <summary>Begins play on the game scene's first frame, once every part of the board has been built.</summary>
public sealed class GameStarter : Component
{
    protected override void OnStart() => World.Services.Find<LevelManager>()?.StartTheGame();
}
