namespace Doubledeck.Game.Flow;

/// <summary>Whether a load starts a new game or carries on the stored one.</summary>
public enum GameType
{
    New = 0,
    Continue = 1,
}
