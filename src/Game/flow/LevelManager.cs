using System.Numerics;
using Doubledeck.Engine;
using MyGame;

namespace Game;

/// <summary>
/// Keeps the score, the lasting multiplier, the level and the game's state. Every number lives in
/// the preferences store and is read and written there on each access.
/// </summary>
public sealed class LevelManager : Component
{
    public const string SCORE = "Score";
    public const string SCORE_MULTIPLEXER = "ScoreMultiplexer";
    public const string LEVEL = "Level";
    public const string SCORE_TO_NEXT_LEVEL = "ScoreToNextLevel";
    public const string ELAPSED_SCORE_FOR_NEXT_LEVEL = "ElapsedScoreForNextLevel";
    public const string IS_GAME_OVERED = "IsGameOvered";

    public enum State
    {
        None = 0,
        Playing = 1,
        GameOver = 2,
    }

    public static LevelManager? Instance { get; private set; }

    /// <summary>The stored level, for board parts that may run without a level manager (the drawer's draws).</summary>
    public static int CurrentLevel => PrefManager.GetInt(LEVEL, 1);

    public int Score
    {
        get => PrefManager.GetInt(SCORE, 0);
        set => PrefManager.SetInt(SCORE, value);
    }

    public int ScoreMultiplexer
    {
        get => PrefManager.GetInt(SCORE_MULTIPLEXER, 1);
        set => PrefManager.SetInt(SCORE_MULTIPLEXER, value);
    }

    public int Level
    {
        get => PrefManager.GetInt(LEVEL, 1);
        set => PrefManager.SetInt(LEVEL, value);
    }

    public int ScoreToNextLevel
    {
        get => PrefManager.GetInt(SCORE_TO_NEXT_LEVEL, 0);
        set => PrefManager.SetInt(SCORE_TO_NEXT_LEVEL, value);
    }

    public int ElapsedScoreForNextLevel
    {
        get => PrefManager.GetInt(ELAPSED_SCORE_FOR_NEXT_LEVEL, 0);
        set => PrefManager.SetInt(ELAPSED_SCORE_FOR_NEXT_LEVEL, value);
    }

    public bool IsGameOvered
    {
        get => PrefManager.GetBool(IS_GAME_OVERED, false);
        set => PrefManager.SetBool(IS_GAME_OVERED, value);
    }

    public float LevelProgress => ElapsedScoreForNextLevel / (float)ScoreToNextLevel;

    public bool BestScoreArchived => Score >= GameManager.BEST_SCORE;

    public static int GetScoreForLevel(int level) => (1000 * level) + 4000;
}
