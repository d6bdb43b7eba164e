namespace Doubledeck.Game.Flow;

/// <summary>Why the last move cannot be taken back now.</summary>
public enum UndoRefusal
{
    None,

    /// <summary>No move stands since the game began, the last undo or the game over.</summary>
    NoMove,

    /// <summary>The coins do not reach the price.</summary>
    TooFewCoins,

    /// <summary>A move or a 2048 celebration is still running, or a card is in the player's hand.</summary>
    Busy,

    /// <summary>The game is over.</summary>
    GameOver,
}
