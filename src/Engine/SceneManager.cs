namespace Doubledeck.Engine;

/// <summary>Scenes registered by name with a builder; a load replaces every object that does not survive loads.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly World _world;
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    public string? ActiveScene { get; private set; }

    /// <summary>
    /// What the active scene's builder made for the hosts to reach it by (its parts, say); every load
    /// clears it, so it never outlives its scene.
    /// </summary>
    public object? Contents { get; set; }

    /// <summary>Scenes loaded so far, the first load included.</summary>
    public int LoadCount { get; private set; }

    public bool IsLoadPending => _pending != null;

    /// <summary>Raised right before a load clears the scene, while its objects still stand: what is kept across loads takes back its own.</summary>
    public event Action? Unloading;

    /// <summary>Raised right after a scene has been built.</summary>
    public event Action<string>? Loaded;

    /// <summary>Registers a scene; its builder is handed the world it builds in.</summary>
    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a load at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        }

        _pending = name;
    }

    /// <summary>Loads at once; for hosts before the first frame.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        if (_pending == null)
        {
            return;
        }

        string name = _pending;
        _pending = null;
        Unloading?.Invoke();
        _world.Destroyer.ClearScene();
        Contents = null;
        ActiveScene = name;
        LoadCount++;
        using (_world.BeginConstruction())
        {
            _builders[name](_world);
        }

        Loaded?.Invoke(name);
    }
}
