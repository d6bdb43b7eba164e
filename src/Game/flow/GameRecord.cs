namespace Doubledeck.Game.Flow;

/// <summary>One finished game in the career's history: its final score and the level the player stood at.</summary>
public readonly record struct GameRecord(int Score, int Level);
