using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Flow;

/// <summary>
/// What a game tells the screens and the career as it goes, for the whole run: a listener stays
/// subscribed across scene loads, as the game scene is made anew for every game.
/// </summary>
public sealed class GameEvents : IWorldService<GameEvents>
{
    public event Action? GameStarted;

    public event Action? GameOver;

    public event Action<int>? LeveledUp;

    /// <summary>Points added, the stack's combo count, and where on the board they were scored.</summary>
    public event Action<int, int, Vector2>? Scored;

    public static GameEvents Create(World world) => new();

    internal void RaiseGameStarted() => GameStarted?.Invoke();

    internal void RaiseGameOver() => GameOver?.Invoke();

    internal void RaiseLeveledUp(int level) => LeveledUp?.Invoke(level);

    internal void RaiseScored(int points, int combo, Vector2 position) => Scored?.Invoke(points, combo, position);
}
