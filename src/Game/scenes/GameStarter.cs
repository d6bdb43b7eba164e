using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Scenes;

/// <summary>Puts the board on the table once the scene stands, and begins play on its first frame.</summary>
public sealed class GameStarter : Component
{
    private GamePlayManager? _board;
    private LevelManager? _levels;
    private bool _counted = true;

    /// <summary>Scene wiring: the board to show, the game to begin, and whether it counts as a game started.</summary>
    public void Configure(GamePlayManager board, LevelManager levels, bool counted = true)
    {
        _board = board;
        _levels = levels;
        _counted = counted;
    }

    // Not while the scene is built: cards taken from the pool then would wait, switched off, with no one to wake them.
    protected override void OnCreated() => _board?.Show();

    protected override void OnStart() => _levels?.StartTheGame(_counted);
}
