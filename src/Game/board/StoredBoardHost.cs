using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>The board's host when none was passed in: the level and the sound switch as stored.</summary>
public sealed class StoredBoardHost(IPreferenceStore prefs) : IBoardHost
{
    public int Level => prefs.GetInt(StoredKeys.Level);

    public bool SoundOn => prefs.GetBool(StoredKeys.IsSoundEnable);
}
