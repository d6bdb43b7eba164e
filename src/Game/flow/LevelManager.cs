using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Shows the score, the lasting multiplier, the level and the game's state as the move's steps
/// reach the screen. The board model decides them and the saver stores them; this only follows.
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
    private Progress _shown = Progress.Start;

    public State CurrentState { get; private set; } = State.None;

    public GamePlayManager PlayManager => _playManager ?? throw new InvalidOperationException("The level manager has no play manager.");

    /// <summary>Scene wiring; must come before the component is created.</summary>
    public void Configure(GamePlayManager playManager, AudioClip? levelUpClip)
    {
        _playManager = playManager;
        _levelUpClip = levelUpClip;
    }

    /// <summary>The progress as the screen shows it: it follows the move's steps as they are animated, and equals the board's once they are done.</summary>
    public Progress Shown => _shown;

    public int Score
    {
        get => _shown.Score;
        set => _shown = _shown with { Score = value };
    }

    public int Multiplier
    {
        get => _shown.Multiplier;
        set => _shown = _shown with { Multiplier = value };
    }

    public int Level
    {
        get => _shown.Level;
        set => _shown = _shown with { Level = value };
    }

    public int ScoreToNextLevel
    {
        get => _shown.ScoreToNextLevel;
        set => _shown = _shown with { ScoreToNextLevel = value };
    }

    public int ElapsedScoreForNextLevel
    {
        get => _shown.ElapsedScoreForNextLevel;
        set => _shown = _shown with { ElapsedScoreForNextLevel = value };
    }

    public bool IsGameOver => CurrentState == State.GameOver;

    public float LevelProgress => ElapsedScoreForNextLevel / (float)ScoreToNextLevel;

    public static int GetScoreForLevel(int level) => Progress.ThresholdFor(level);

    /// <summary>Lets the play manager build the board from the store (a finished game is reset there), and shows its progress.</summary>
    protected override void OnCreated()
    {
        PlayManager.Enabled = true;
        PlayManager.Init();
        _shown = PlayManager.Model.Progress;
    }

    /// <summary>Adds points to the progress shown, as a merge or bomb of the move reaches the screen, and tells the screens; a level reached is shown too.</summary>
    public void OnScored(int value, int combo, Vector2 position)
    {
        if (AddShown(value, combo, position))
        {
            ShowLevelUp();
        }
    }

    /// <summary>A merge or bomb step reached the screen: its points join the shown score (the level-up is a step of its own).</summary>
    public void ShowScored(MoveStep step, Vector2 position) => AddShown(step.Points, step.Combo, position);

    /// <summary>The board was put back (an undo): the screen shows its progress as it stands.</summary>
    public void ShowProgress(Progress progress) => _shown = progress;

    /// <summary>A 2048 left the board: the shown multiplier takes the board's new value.</summary>
    public void ShowMultiplier(int multiplier) => _shown = _shown with { Multiplier = multiplier };

    public void ShowLevelUp()
    {
        PlayClipIfCan(_levelUpClip, 0.35f);
        World.Services.Get<GameEvents>().RaiseLeveledUp(Level);
    }

    private bool AddShown(int value, int combo, Vector2 position)
    {
        _shown = _shown.Add(value, combo, out int points, out bool levelUp);
        World.Services.Get<GameEvents>().RaiseScored(points, combo, position);
        return levelUp;
    }

    /// <summary>Play begins: the game is counted and the screens hear of it.</summary>
    public void StartTheGame()
    {
        CurrentState = State.Playing;
        World.Services.Get<CareerStats>().CountGameStarted();
        World.Services.Get<GameEvents>().RaiseGameStarted();
    }

    /// <summary>Shows the end of the game once its last move is shown: input stops and the screens hear of it. The store has it since the move.</summary>
    public void EndGame()
    {
        if (CurrentState == State.GameOver)
        {
            return;
        }

        CurrentState = State.GameOver;
        PlayManager.Enabled = false;
        World.Services.Get<GameEvents>().RaiseGameOver();
    }

    public void PlayClipIfCan(AudioClip? clip, float volume)
    {
        var camera = World.MainCamera;
        if (clip != null && World.Services.Get<AudioManager>().IsSoundEnable)
        {
            Audio.PlayClipAtPoint(World, clip, camera?.Transform.Position ?? Vector3.Zero, volume);
        }
    }
}
