using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Scenes;

/// <summary>Begins play on the game scene's first frame, once every part of the board has been built.</summary>
public sealed class GameStarter : Component
{
    private LevelManager? _levels;
    private bool _counted = true;

    /// <summary>Scene wiring: the game to begin, and whether it counts as a game started.</summary>
    public void Configure(LevelManager levels, bool counted = true)
    {
        _levels = levels;
        _counted = counted;
    }

    protected override void OnStart() => _levels?.StartTheGame(_counted);
}
