namespace Doubledeck.Game.Flow;

/// <summary>What the last request to load the game asked for.</summary>
public sealed record LoadGameData(GameType GameType, int Score);
