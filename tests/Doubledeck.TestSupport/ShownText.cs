using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.TestSupport;

/// <summary>What a board part shows, written as the save file writes that part, so a test can hold the screen against the store.</summary>
public static class ShownText
{
    public static string Of(CardStack stack) => BoardTexts.Cards(stack.RuleCards());

    public static string Of(CardDrawer drawer) => BoardTexts.Cards(drawer.Cards.Select(c => c.AsStackCard()).ToArray());

    public static string Of(CardDiscarder discarder) =>
        BoardTexts.Holders(discarder.Holders.Select(h => h.IsFilled ? BoardTexts.MarkOf(h.Color) : (HolderMark?)null).ToArray());

    public static string Of(BombCardDrawer bomb) => BoardTexts.BombLock(bomb.IsLocked);
}
