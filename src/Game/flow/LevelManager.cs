using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Keeps the score, the lasting multiplier, the level and the game's state. Every number lives in
/// the preferences store and is read and written there on each access.
/// </summary>
public sealed class LevelManager : Component
{

    public enum State
    {
        None = 0,
        Playing = 1,
        GameOver = 2,
    }

    private GamePlayManager? _playManager;
    private AudioClip? _levelUpClip;

    private static readonly WorldLocal<LevelManager> Slot = new();

    /// <summary>The one of the current world, while its scene is loaded.</summary>
    public static LevelManager? Instance => Slot.Value;

    private static readonly WorldLocal<Action> GameStartedHandlers = new();
    private static readonly WorldLocal<Action> GameOverHandlers = new();
    private static readonly WorldLocal<Action<int>> LevelUpedHandlers = new();
    private static readonly WorldLocal<Action<int, int, Vector2>> ScoredHandlers = new();

    public static event Action? GameStarted
    {
        add => GameStartedHandlers.Value += value;
        remove => GameStartedHandlers.Value -= value;
    }

    public static event Action? GameOver
    {
        add => GameOverHandlers.Value += value;
        remove => GameOverHandlers.Value -= value;
    }

    public static event Action<int>? LeveledUp
    {
        add => LevelUpedHandlers.Value += value;
        remove => LevelUpedHandlers.Value -= value;
    }

    /// <summary>Points added, the stack's combo count, and where on the board they were scored.</summary>
    public static event Action<int, int, Vector2>? Scored
    {
        add => ScoredHandlers.Value += value;
        remove => ScoredHandlers.Value -= value;
    }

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

    public int Multiplier
    {
        get => PrefManager.GetInt(StoredKeys.Multiplier);
        set => PrefManager.SetInt(StoredKeys.Multiplier, value);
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

    public bool IsGameOver
    {
        get => PrefManager.GetBool(StoredKeys.IsGameOver);
        set => PrefManager.SetBool(StoredKeys.IsGameOver, value);
    }

    public float LevelProgress => ElapsedScoreForNextLevel / (float)ScoreToNextLevel;

    public bool BestScoreArchived => Score >= World.Services.Get<GameManager>().BestScore;

    public static int GetScoreForLevel(int level) => Saturated((1000L * level) + 4000);

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Resets a finished game, then lets the play manager build and restore the board.</summary>
    protected override void OnCreated()
    {
        Slot.Set(World, this);
        PlayManager.Enabled = true;
        ScoreToNextLevel = GetScoreForLevel(Level);
        if (IsGameOver)
        {
            PlayManager.ClearSave();
            ElapsedScoreForNextLevel = 0;
            Score = 0;
            IsGameOver = false;
        }

        PlayManager.Init();
    }

    protected override void OnDestroyed()
    {
        if (Slot.Get(World) == this)
        {
            Slot.Set(World, null);
        }
    }

    public void OnScored(int value, int multiplexer, Vector2 position)
    {
        // The stored score is an int: it stops at the largest one instead of wrapping to a negative number.
        int points = Saturated((long)value * multiplexer * Multiplier);
        Score = Saturated((long)Score + points);
        ScoredHandlers.Get(World)?.Invoke(points, multiplexer, position);
        ElapsedScoreForNextLevel = Saturated((long)ElapsedScoreForNextLevel + points);
        if (ElapsedScoreForNextLevel >= ScoreToNextLevel)
        {
            LevelUp();
        }

        if (Score > World.Services.Get<GameManager>().BestScore)
        {
            World.Services.Get<GameManager>().BestScore = Score;
        }
    }

    private void LevelUp()
    {
        Level = Saturated((long)Level + 1);
        PlayClipIfCan(_levelUpClip, 0.35f);
        ElapsedScoreForNextLevel -= ScoreToNextLevel;
        ScoreToNextLevel = GetScoreForLevel(Level);
        LevelUpedHandlers.Get(World)?.Invoke(Level);
    }

    /// <summary>Play begins: the game is counted and the screens hear of it.</summary>
    public void StartTheGame()
    {
        CurrentState = State.Playing;
        World.Services.Get<GameManager>().TotalGameCount += 1;
        GameStartedHandlers.Get(World)?.Invoke();
    }

    /// <summary>Ends the game once: input stops, the board's keys go, and the stored flag makes the next start fresh.</summary>
    public void OverTheGame()
    {
        if (CurrentState == State.GameOver)
        {
            return;
        }

        CurrentState = State.GameOver;
        if (Score > World.Services.Get<GameManager>().BestScore)
        {
            World.Services.Get<GameManager>().BestScore = Score;
        }

        PlayManager.Enabled = false;
        PlayManager.ClearSave();
        IsGameOver = true;
        GameOverHandlers.Get(World)?.Invoke();
    }

    public void OnAllStackFilled() => OverTheGame();

    public void PlayClipIfCan(AudioClip? clip, float volume)
    {
        var camera = Camera.Main;
        if (clip != null && World.Services.Get<AudioManager>().IsSoundEnable)
        {
            Audio.PlayClipAtPoint(clip, camera?.Transform.Position ?? Vector3.Zero, volume);
        }
    }
}
