namespace Doubledeck.Game.Board;

/// <summary>
/// What the board needs to know of the game around it. The scene passes one in; a part made without
/// one (a test's, a tool's) reads the stored value itself through <see cref="StoredBoardHost"/>.
/// </summary>
public interface IBoardHost
{
    /// <summary>Whether the board may play its sounds.</summary>
    bool SoundOn { get; }
}
