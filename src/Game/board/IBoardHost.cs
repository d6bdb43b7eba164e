namespace Doubledeck.Game.Board;

/// <summary>
/// What the board needs to know of the game around it, handed to each part by whoever lays it out:
/// the board keeps no setting of its own.
/// </summary>
public interface IBoardHost
{
    /// <summary>Whether the board may play its sounds.</summary>
    bool SoundOn { get; }

    /// <summary>Whether the game would play this card (the pile's top or the bomb) on this stack now: the rules are the model's, never the view's cards.</summary>
    bool Takes(CardStack stack, Card card);
}
