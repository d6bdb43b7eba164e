using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.TestSupport;

/// <summary>
/// The host a test gives a board part made alone: it sounds as the world's sound switch says, and
/// judges a drop by the rules on the stack's own cards, as the model does for the stacks it shows.
/// </summary>
public sealed class SwitchedBoardHost(World world) : IBoardHost
{
    public bool SoundOn => world.Services.Get<AudioManager>().IsSoundEnable;

    public bool Takes(CardStack stack, Card card) => StackRules.Accepts(stack.RuleCards(), stack.Capacity, card.AsStackCard());
}
