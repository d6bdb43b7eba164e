using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>The board's host when none was passed in: the level and the sound switch as stored.</summary>
public sealed class StoredBoardHost : IBoardHost
{
    public static StoredBoardHost Instance { get; } = new();

    public int Level => PrefManager.GetInt(StoredKeys.Level);

    public bool SoundOn => PrefManager.GetBool(StoredKeys.IsSoundEnable);
}
