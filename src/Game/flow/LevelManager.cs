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
    // The stored names under their old names, for the tests and tools that write saves by hand.
    public static string LEVEL => StoredKeys.Level.Name;
    public static string ELAPSED_SCORE_FOR_NEXT_LEVEL => StoredKeys.ElapsedScoreForNextLevel.Name;
    public static string IS_GAME_OVERED => StoredKeys.IsGameOvered.Name;

    public enum State
    {
        None = 0,
        Playing = 1,
        GameOver = 2,
    }

    private GamePlayManager? _playManager;
    private AudioClip? _levelUpClip;

    public static LevelManager? Instance { get; private set; }

    public static event Action? GameStarted;

    public static event Action? GameOver;

    public static event Action<int>? LevelUped;

    /// <summary>Points added, the stack's combo count, and where on the board they were scored.</summary>
    public static event Action<int, int, Vector2>? Scored;

    public State CurrentState { get; private set; } = State.None;

    public GamePlayManager PlayManager => _playManager ?? throw new InvalidOperationException("The level manager has no play manager.");

    /// <summary>Scene wiring; must come before the component is created.</summary>
    public void Configure(GamePlayManager playManager, AudioClip? levelUpClip)
    {
        _playManager = playManager;
        _levelUpClip = levelUpClip;
    }

    /// <summary>The stored level, readable while no level manager runs.</summary>
    public static int CurrentLevel => PrefManager.GetInt(StoredKeys.Level);

    public int Score
    {
        get => PrefManager.GetInt(StoredKeys.Score);
        set => PrefManager.SetInt(StoredKeys.Score, value);
    }

    public int ScoreMultiplexer
    {
        get => PrefManager.GetInt(StoredKeys.ScoreMultiplexer);
        set => PrefManager.SetInt(StoredKeys.ScoreMultiplexer, value);
    }

    public int Level
    {
        get => PrefManager.GetInt(StoredKeys.Level);
        set => PrefManager.SetInt(StoredKeys.Level, value);
    }

    public int ScoreToNextLevel
    {
        get => PrefManager.GetInt(StoredKeys.ScoreToNextLevel);
        set => PrefManager.SetInt(StoredKeys.ScoreToNextLevel, value);
    }

    public int ElapsedScoreForNextLevel
    {
        get => PrefManager.GetInt(StoredKeys.ElapsedScoreForNextLevel);
        set => PrefManager.SetInt(StoredKeys.ElapsedScoreForNextLevel, value);
    }

    public bool IsGameOvered
    {
        get => PrefManager.GetBool(StoredKeys.IsGameOvered);
        set => PrefManager.SetBool(StoredKeys.IsGameOvered, value);
    }

    public float LevelProgress => ElapsedScoreForNextLevel / (float)ScoreToNextLevel;

    public bool BestScoreArchived => Score >= GameManager.BEST_SCORE;

    public static int GetScoreForLevel(int level) => (1000 * level) + 4000;

    /// <summary>Resets a finished game, then lets the play manager build and restore the board.</summary>
    protected override void OnCreated()
    {
        Instance = this;
        PlayManager.Enabled = true;
        ScoreToNextLevel = GetScoreForLevel(Level);
        if (IsGameOvered)
        {
            PlayManager.ClearSave();
            ElapsedScoreForNextLevel = 0;
            Score = 0;
            IsGameOvered = false;
        }

        PlayManager.Init();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnScored(int value, int multiplexer, Vector2 position)
    {
        int points = value * multiplexer * ScoreMultiplexer;
        Score += points;
        Scored?.Invoke(points, multiplexer, position);
        ElapsedScoreForNextLevel += points;
        if (ElapsedScoreForNextLevel >= ScoreToNextLevel)
        {
            LevelUp();
        }

        if (Score > GameManager.BEST_SCORE)
        {
            GameManager.BEST_SCORE = Score;
        }
    }

    private void LevelUp()
    {
        Level += 1;
        PlayClipIfCan(_levelUpClip, 0.35f);
        ElapsedScoreForNextLevel -= ScoreToNextLevel;
        ScoreToNextLevel = GetScoreForLevel(Level);
        LevelUped?.Invoke(Level);
    }

    /// <summary>Play begins: the game is counted and the screens hear of it.</summary>
    public void StartTheGame()
    {
        CurrentState = State.Playing;
        GameManager.TOTAL_GAME_COUNT += 1;
        GameStarted?.Invoke();
    }

    /// <summary>Ends the game once: input stops, the board's keys go, and the stored flag makes the next start fresh.</summary>
    public void OverTheGame()
    {
        if (CurrentState == State.GameOver)
        {
            return;
        }

        CurrentState = State.GameOver;
        if (Score > GameManager.BEST_SCORE)
        {
            GameManager.BEST_SCORE = Score;
        }

        PlayManager.Enabled = false;
        PlayManager.ClearSave();
        IsGameOvered = true;
        GameOver?.Invoke();
    }

    public void OnAllStackFilled() => OverTheGame();

    public static void PlayClipIfCan(AudioClip? clip, float volume)
    {
        var camera = Camera.Main;
        if (clip != null && AudioManager.IsSoundEnable)
        {
            Audio.PlayClipAtPoint(clip, camera?.Transform.Position ?? Vector3.Zero, volume);
        }
    }
}
