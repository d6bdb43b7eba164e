using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Scenes;
using Xunit;

namespace Doubledeck.TestSupport;

/// <summary>
/// The headless world the engine, board and screen tests run, stepped through the frame loop at 60
/// frames per second. Its log lines, errors, opened addresses and played clips are kept for the test.
/// <see cref="Bare"/> is the engine alone, <see cref="Board"/> adds a camera and the board's sounds,
/// <see cref="Screens"/> the game's art and scenes.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private TestWorld(int seed, IPreferenceStore? prefs, int width = 540, int height = 960, string? dataDirectory = null, PlatformInfo? platform = null)
    {
        var log = new Log(TextWriter.Null);
        log.LineWritten += LogLines.Add;
        Urls = new LoggingUrlOpener(log);
        Host = new HeadlessHost(new WorldOptions
        {
            Log = log,
            Seed = seed,
            Prefs = prefs,
            Audio = Sounds,
            UrlOpener = Urls,
            DataDirectory = dataDirectory,
            Platform = platform ?? PlatformInfo.Detect(),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        World.ErrorRaised += Errors.Add;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public List<string> LogLines { get; } = new();

    /// <summary>Errors raised inside component callbacks and routines.</summary>
    public List<Exception> Errors { get; } = new();

    public LoggingUrlOpener Urls { get; }

    /// <summary>The clips played, by name, with their volume.</summary>
    public RecordingAudio Sounds { get; } = new();

    /// <summary>Owns the routines a board test starts, as the play manager would; only a board world has one.</summary>
    public Driver Driver { get; private set; } = null!;

    /// <summary>The engine alone: no camera, no art, no scenes.</summary>
    public static TestWorld Bare(IPreferenceStore? prefs = null, int width = 540, int height = 960) => new(1, prefs, width, height);

    /// <summary>A camera showing the board, the board's sound clips and a driver, with one frame run so routines see a real frame time.</summary>
    public static TestWorld Board(int seed = 7, IPreferenceStore? prefs = null)
    {
        var board = new TestWorld(seed, prefs);
        foreach (string clip in new[] { ArtNames.MergeClip, ArtNames.LandClip, ArtNames.SnapClip, ArtNames.BombClip, ArtNames.BombSlideClip })
        {
            board.World.Resources.Register(clip, () => new AudioClip(clip, new float[1]));
        }

        board.AddCamera();
        board.Driver = new SceneObject(board.World, "Driver").AddComponent<Driver>();
        board.Host.Step();
        return board;
    }

    /// <summary>The game's art and scenes registered, none loaded yet.</summary>
    public static TestWorld Screens(IPreferenceStore? prefs = null, string? dataDirectory = null, RuntimePlatform platform = RuntimePlatform.Linux)
    {
        var screens = new TestWorld(7, prefs ?? new MemoryPreferenceStore(), dataDirectory: dataDirectory, platform: new PlatformInfo(platform, "games.doubledeck.test"));
        GameArt.RegisterAll(screens.World.Resources);
        GameScenes.Register(screens.World);
        return screens;
    }

    /// <summary>A main camera at the origin showing 12.4 world units of height.</summary>
    public Camera AddCamera(float orthographicSize = 6.2f)
    {
        var obj = new SceneObject(World, "Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public Card MakeCard(string text, Vector3 position = default)
    {
        var card = BoardTemplates.Card.Instantiate(World);
        card.Init(CardText.Parse(text));
        card.Transform.Position = position;
        return card;
    }

    /// <summary>A stack at the given point holding the cards, bottom first, laid out at rest.</summary>
    public CardStack MakeStack(Vector3 position, int capacity, params string[] cards)
    {
        var stack = BoardTemplates.Stack(0.45f, capacity).Instantiate(World, position, Quaternion.Identity);
        stack.Host = new SwitchedBoardHost(World);
        stack.Init(1f, Card.UnitCardSize);
        stack.Show(cards.Select(BoardText.Card).ToArray());
        return stack;
    }

    public CardStack MakeStack(params string[] cards) => MakeStack(Vector3.Zero, 8, cards);

    public IEnumerable<T> Live<T>() where T : Component
    {
        foreach (var component in World.Components)
        {
            if (component is T match && Component.IsLive(match))
            {
                yield return match;
            }
        }
    }

    public bool HasRoot(string name) => World.Roots.Any(r => r.IsAlive && r.Name == name);

    /// <summary>Loads a scene now and runs its first frames.</summary>
    public void Load(string scene, int frames = 2)
    {
        World.Scenes.LoadNow(scene);
        Host.Step(frames);
    }

    /// <summary>Builds only the shared managers and panels, over a plain camera.</summary>
    public void BuildShared()
    {
        using (World.BeginConstruction())
        {
            SharedObjects.MakeScreenCamera(World);
            SharedObjects.EnsureCreated(World);
        }

        Host.Step();
    }

    /// <summary>The live, active object of that name anywhere in the world.</summary>
    public SceneObject? Active(string name)
    {
        foreach (var root in World.Roots)
        {
            var found = root.Name == name ? root : root.Find(name);
            while (found != null && !found.ActiveInHierarchy)
            {
                found = FindNextActive(root, name);
                break;
            }

            if (found != null && found.ActiveInHierarchy)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindNextActive(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name == name && obj.ActiveInHierarchy)
            {
                return obj;
            }

            var deeper = FindNextActive(obj, name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Clicks the active button of that name through the real pointer; fails when there is none.</summary>
    public void Click(string name)
    {
        var obj = Active(name) ?? throw new InvalidOperationException($"No active object named {name}.");
        Host.Click(obj.GetComponent<RectTransform>()!);
    }

    /// <summary>Equal within float rounding, component by component.</summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.0001f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public void Dispose() => Host.Dispose();
}
