namespace Doubledeck.Game.Model;

/// <summary>
/// The player's standing: this game's score and the level, the multiplier and the best score that
/// outlive it. The score and the points towards the next level start again with every game.
/// </summary>
/// <param name="ScoreToNextLevel">The points the current level needs before the next.</param>
/// <param name="ElapsedScoreForNextLevel">The points scored towards the next level so far.</param>
/// <param name="Multiplier">Raised by one with every 2048, for good.</param>
public readonly record struct Progress(int Score, int Level, int ScoreToNextLevel, int ElapsedScoreForNextLevel, int Multiplier, int BestScore)
{
    /// <summary>A first game's standing.</summary>
    public static Progress Start { get; } = new(0, 1, ThresholdFor(1), 0, 1, 0);

    /// <summary>The points a level needs before the next one.</summary>
    public static int ThresholdFor(int level) => Saturating.Clamp((1000L * level) + 4000);

    /// <summary>Adds a step's points (value × combo × multiplier); crossing the threshold raises the level once.</summary>
    public Progress Add(int value, int combo, out int points, out bool levelUp)
    {
        points = Saturating.Multiply(value, combo, Multiplier);
        var next = this with
        {
            Score = Saturating.Add(Score, points),
            ElapsedScoreForNextLevel = Saturating.Add(ElapsedScoreForNextLevel, points),
        };
        levelUp = next.ElapsedScoreForNextLevel >= next.ScoreToNextLevel;
        if (levelUp)
        {
            int level = Saturating.Add(next.Level, 1);
            next = next with
            {
                Level = level,
                ElapsedScoreForNextLevel = Saturating.Add(next.ElapsedScoreForNextLevel, -(long)next.ScoreToNextLevel),
                ScoreToNextLevel = ThresholdFor(level),
            };
        }

        return next.Score > next.BestScore ? next with { BestScore = next.Score } : next;
    }

    /// <summary>The standing a new game starts from: no score, the rest kept.</summary>
    public Progress NextGame() => this with { Score = 0, ElapsedScoreForNextLevel = 0 };
}
