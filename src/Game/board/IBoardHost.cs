namespace Doubledeck.Game.Board;

/// <summary>
/// What the board needs to know of the game around it, handed to each part by whoever lays it out:
/// the board keeps no setting of its own.
/// </summary>
public interface IBoardHost
{
    /// <summary>Whether the board may play its sounds.</summary>
    bool SoundOn { get; }
}
