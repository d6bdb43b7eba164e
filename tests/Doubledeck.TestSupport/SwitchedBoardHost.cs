using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;

namespace Doubledeck.TestSupport;

/// <summary>The host a test gives a board part made alone: it sounds as the world's sound switch says, as under the play manager.</summary>
public sealed class SwitchedBoardHost(World world) : IBoardHost
{
    public bool SoundOn => world.Services.Get<AudioManager>().IsSoundEnable;
}
