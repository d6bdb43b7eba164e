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
    private GameEvents? _events;
    private CareerStats? _career;
    private AudioManager? _sound;
    private Progress _shown = Progress.Start;

    public State CurrentState { get; private set; } = State.None;

    public GamePlayManager PlayManager => _playManager ?? throw new InvalidOperationException("The level manager has no play manager.");

    /// <summary>Scene wiring: the board, whose progress it shows from the start, the level-up sound, who hears of the game, the career that counts it and the sound switch.</summary>
    public void Configure(GamePlayManager playManager, AudioClip? levelUpClip, GameEvents events, CareerStats career, AudioManager sound)
    {
        _playManager = playManager;
        _levelUpClip = levelUpClip;
        _events = events;
        _career = career;
        _sound = sound;
        _shown = playManager.Model.Progress;
        BestBefore = _shown.BestScore;
    }

    /// <summary>Who hears of the game: its start, its end, its points and levels.</summary>
    public GameEvents Events => _events ?? throw NotConfigured();

    private static InvalidOperationException NotConfigured() => new("The level manager has not been configured by its scene.");

    /// <summary>The progress as the screen shows it: it follows the move's steps as they are animated, and equals the board's once they are done.</summary>
    public Progress Shown => _shown;

    /// <summary>The best score this game set out to beat: the board's when the scene was built, as the best changes only when a game ends.</summary>
    public int BestBefore { get; private set; }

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

    /// <summary>
    /// A step reached the screen: the HUD takes the standing the model had after it, unless a step the
    /// model made later already shows (moves on two stacks play side by side), so no figure goes back.
    /// A merge or bomb tells its points; a level-up names the level that step reached.
    /// </summary>
    public void ShowStep(MoveStep step, Vector2 position)
    {
        if (IsAhead(step.After, _shown))
        {
            _shown = step.After;
        }

        switch (step.Kind)
        {
            case MoveStepKind.Merge or MoveStepKind.Bomb:
                Events.RaiseScored(step.Scored, step.Combo, position);
                break;
            case MoveStepKind.LevelUp:
                PlayClipIfCan(_levelUpClip, 0.35f);
                Events.RaiseLeveledUp(step.Level);
                break;
        }
    }

    // Within a game the model's score, level, multiplier and best only rise, so a later step's standing is at or above an earlier one's in all four.
    private static bool IsAhead(Progress step, Progress shown)
        => step.Score >= shown.Score && step.Level >= shown.Level && step.Multiplier >= shown.Multiplier && step.BestScore >= shown.BestScore;

    /// <summary>The board was put back (an undo) or came to rest: the screen shows its progress as it stands.</summary>
    public void ShowProgress(Progress progress)
    {
        _shown = progress;
        BoardsShown++;
    }

    /// <summary>How often the board was put back at once; the multiplier badge, which otherwise changes only in its celebration, follows each.</summary>
    public int BoardsShown { get; private set; }

    /// <summary>Play begins: the game is counted (unless it only goes on, or is a replay's) and the screens hear of it.</summary>
    public void StartTheGame(bool counted = true)
    {
        CurrentState = State.Playing;
        if (counted)
        {
            (_career ?? throw NotConfigured()).CountGameStarted();
        }

        Events.RaiseGameStarted();
    }

    /// <summary>Shows the end of the game once its last move is shown: input stops and the screens hear of it. The store has it since the move.</summary>
    public void EndGame()
    {
        if (CurrentState == State.GameOver)
        {
            return;
        }

        // The panels tell the game's final figures: the model's, which the store holds, and which the move that ended the game may have raised.
        if (IsAhead(PlayManager.Model.Progress, _shown))
        {
            _shown = PlayManager.Model.Progress;
        }

        CurrentState = State.GameOver;
        PlayManager.Enabled = false;
        Events.RaiseGameOver();
    }

    public void PlayClipIfCan(AudioClip? clip, float volume)
    {
        var camera = World.MainCamera;
        if (clip != null && _sound is { IsSoundEnable: true })
        {
            Audio.PlayClipAtPoint(World, clip, camera?.Transform.Position ?? Vector3.Zero, volume);
        }
    }
}
