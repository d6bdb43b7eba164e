using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The game scene's parts, made by its builder and handed to each part that works with another when
/// the scene is built: they live as long as the scene, so none of them is in the world's registry.
/// Hosts outside the scene (the window, a bot, a script, a test) find the screen shown now through <see cref="Of"/>.
/// </summary>
public sealed class GameScreen(GamePlayManager board, LevelManager levels, CareerRecorder career)
{
    public GamePlayManager Board { get; } = board;

    /// <summary>The progress as shown, and the game's state.</summary>
    public LevelManager Levels { get; } = levels;

    public CareerRecorder Career { get; } = career;

    public BoardHint? Hint { get; internal set; }

    /// <summary>The keys and the pad on the board.</summary>
    public KeyboardControls? Keys { get; internal set; }

    /// <summary>The panels; set once the scene's screens are built.</summary>
    public UIManager? Ui { get; internal set; }

    public UndoControl? Undo { get; internal set; }

    /// <summary>How the board says no, and its line for short news.</summary>
    public BoardAnswer? Answer { get; internal set; }

    /// <summary>The replay's director, on the "Replay" scene only.</summary>
    public ReplayDirector? Replay { get; internal set; }

    /// <summary>The game screen the world shows now, if any: for hosts, which stand outside the scene; the scene's own parts are handed it.</summary>
    public static GameScreen? Of(World world) => world.Scenes.Contents is GameScreen screen && screen.Board.IsLive ? screen : null;
}
