using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Scenes;

/// <summary>Begins play on the game scene's first frame, once every part of the board has been built.</summary>
public sealed class GameStarter : Component
{
    private LevelManager? _levels;

    /// <summary>Scene wiring: the game to begin.</summary>
    public void Configure(LevelManager levels) => _levels = levels;

    protected override void OnStart() => _levels?.StartTheGame();
}
