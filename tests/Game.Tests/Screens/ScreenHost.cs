using Doubledeck.Engine;
using MyGame;

namespace Game.Tests.Screens;

/// <summary>A headless world with the real scenes and shared screens; log lines and opened addresses are kept for the test.</summary>
public sealed class ScreenHost : IDisposable
{
    /// <summary>The game scene with its screens.</summary>
    public const string MainWithUi = GameScenes.Main;

    public ScreenHost(IPreferenceStore? prefs = null, string? dataDirectory = null, RuntimePlatform platform = RuntimePlatform.Linux)
    {
        var log = new Log(TextWriter.Null);
        log.LineWritten += LogLines.Add;
        Urls = new LoggingUrlOpener(log);
        Host = new HeadlessHost(new WorldOptions
        {
            Log = log,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Seed = 7,
            UrlOpener = Urls,
            DataDirectory = dataDirectory,
            Platform = new PlatformInfo(platform, "games.doubledeck.test"),
        });
        GameArt.RegisterAll(World.Resources);
        GameScenes.Register(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public List<string> LogLines { get; } = new();

    public LoggingUrlOpener Urls { get; }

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
            SharedObjects.MakeScreenCamera();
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

    public void Dispose() => Host.Dispose();
}
