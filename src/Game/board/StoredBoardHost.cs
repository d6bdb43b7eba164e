using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>The board's host when none was passed in: the sound switch as stored.</summary>
public sealed class StoredBoardHost : IBoardHost
{
    public static StoredBoardHost Instance { get; } = new();

    public bool SoundOn => PrefManager.GetBool(StoredKeys.IsSoundEnable);
}
