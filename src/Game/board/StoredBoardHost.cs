using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>The board's host when none was passed in: the sound switch as stored.</summary>
public sealed class StoredBoardHost(IPreferenceStore prefs) : IBoardHost
{
    public bool SoundOn => prefs.GetBool(StoredKeys.IsSoundEnable);
}
