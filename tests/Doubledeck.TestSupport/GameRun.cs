using System.Collections;
using Doubledeck.Driving;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Ui;

namespace Doubledeck.TestSupport;

/// <summary>
/// The whole game run headless in this process, as the command line runs it: a save folder of its
/// own, the real file store, the scenes, and drivers that act through the pointer.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly StringWriter _log = new();

    /// <param name="recordSounds">keeps every sound played in <see cref="Sounds"/>; off for the long runs, whose heap it would grow.</param>
    public GameRun(string? dataDir = null, int seed = 1, bool recordSounds = false)
    {
        Sounds = recordSounds ? new RecordingAudio() : null;
        OwnsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("doubledeck-test-").FullName;
        Seed = seed;
        Open();
    }

    public string DataDir { get; }

    public int Seed { get; }

    private bool OwnsDir { get; }

    public GameSession Session { get; private set; } = null!;

    public World World => Session.World;

    private FrameLoop Loop { get; set; } = null!;

    public IPreferenceStore Prefs => Session.Store;

    public LoggingUrlOpener Urls { get; private set; } = null!;

    /// <summary>Every sound the game played, across restarts, when asked for.</summary>
    public RecordingAudio? Sounds { get; }

    /// <summary>Everything written to the game's log so far.</summary>
    public string LogText => _log.ToString();

    public GamePlayManager Manager => GameScreen.Of(World.Current!)?.Board ?? throw new InvalidOperationException("no game scene");

    public LevelManager Level => GameScreen.Of(World.Current!)?.Levels ?? throw new InvalidOperationException("no game scene");

    public PointerDriver Driver => new(World);

    private void Open()
    {
        var options = CommandLine.Parse(["--headless", "--data-dir", DataDir, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var log = new Log(_log);
        Urls = new LoggingUrlOpener(log);
        Session = new GameSession(options, audio: Sounds, urlOpener: Urls, log: log);
        Session.Start();
        Loop = new FrameLoop(World);
    }

    public void Step(int frames = 1) => Loop.Step(frames);

    /// <summary>Runs a driver to its end, one frame per step.</summary>
    public void Run(IEnumerable steps, int maxFrames = 100_000)
    {
        var loop = new FrameLoop(World) { Driver = steps.GetEnumerator(), FrameLimit = maxFrames + 1L };
        if (loop.Run() == QuitReason.FrameLimit)
        {
            throw new TimeoutException($"the driver ran past {maxFrames} frames");
        }
    }

    public void RunScript(params string[] lines) => Run(new ScriptRunner(World, ActionScript.Parse(lines)).Run());

    /// <summary>Steps until the condition holds; fails the test when it does not within the time.</summary>
    public void StepUntil(Func<bool> condition, float seconds = 10f, string what = "the condition")
    {
        Run(PointerDriver.WaitUntil(condition, what, seconds));
    }

    /// <summary>Steps until the game scene takes drags (the consent answered, the loading screen gone).</summary>
    public void UntilPlayable() => StepUntil(() => BoardInput.TakesInput(GameScreen.Of(World)), what: "the game to become playable");

    /// <summary>Steps until no stack, pile or slot is moving cards.</summary>
    public void Settle() => StepUntil(() => !Manager.IsBoardBusy, what: "the board to settle");

    private System.Numerics.Vector2 Screen(System.Numerics.Vector3 point) => World.MainCamera!.WorldToScreen(point);

    private PointerGesture Gesture => new(World.Input);

    /// <summary>Runs a gesture's frames here and now.</summary>
    private void Step(IEnumerable steps)
    {
        foreach (var _ in steps)
        {
            Step();
        }
    }

    /// <summary>Puts the pointer down at a world point and runs a frame.</summary>
    public void Press(System.Numerics.Vector3 world) => Step(Gesture.Press(Screen(world)));

    /// <summary>Moves the held pointer to a world point over a few frames.</summary>
    public void MoveTo(System.Numerics.Vector3 world, int frames = 4) => Step(Gesture.MoveTo(Screen(world), frames));

    public void Release() => Step(Gesture.Release());

    /// <summary>Drags a card by its centre so that it arrives at the world point, and lets go.</summary>
    public void DragCard(Card card, System.Numerics.Vector3 target)
    {
        Press(card.Transform.Position);
        MoveTo(target);
        Release();
    }

    public string Stored(string key) => Prefs.GetString(key, "<absent>");

    /// <summary>Quits cleanly (moves finish, the file is written) and starts a new process's worth of game on the same folder.</summary>
    public void Restart()
    {
        Session.Close();
        Session.Dispose();
        Open();
    }

    public void Dispose()
    {
        Session.Dispose();
        if (OwnsDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
