namespace Doubledeck.Engine;

/// <summary>
/// The running game: every scene object, the frame loop and the services the components reach
/// (time, input, screen, scenes, preferences, resources, audio, log, random numbers).
/// The world a thread or async flow runs is reachable there as <see cref="Current"/>; worlds in
/// other flows never see it, so several can run in one process.
/// </summary>
public sealed class World : IDisposable
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private static readonly AsyncLocal<World?> CurrentInFlow = new();

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _physicsSteppers = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _afterUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SceneObject> _deferredDestroys = new();
    private readonly List<Component> _deferredComponentDestroys = new();
    private readonly List<(SceneObject Obj, double At)> _timedDestroys = new();
    private readonly List<Timer> _timers = new();
    private readonly List<Component> _pendingConstruction = new();
    private readonly Stack<List<Component>> _constructedLists = new();
    private readonly List<SceneObject> _pendingObjects = new();
    private int _constructionDepth;
    private bool _componentsDirty;
    private long _nextId;
    private float _fixedAccumulator;
    private bool _keptAwake;
    private double _wakeAt = double.PositiveInfinity;
    private volatile bool _wakeRequested;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log(Console.Error);
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Audio = options.Audio ?? new SilentAudio();
        UrlOpener = options.UrlOpener ?? new LoggingUrlOpener(Log);
        Resources = new Resources(options.DataDirectory ?? Path.Combine(AppContext.BaseDirectory, "data"), Log);
        Platform = options.Platform;
        Time = new Time();
        Input = new Input();
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Services = new WorldServices(this);
        MakeCurrent();
    }

    /// <summary>The world run by this thread or async flow; the static facades use it.</summary>
    public static World? Current => CurrentInFlow.Value;

    /// <summary>Makes this the world of the calling flow, as a host does before it steps or builds it from another thread.</summary>
    public void MakeCurrent()
    {
        // Setting the flow's value copies its context: skip it when nothing changes, as on every frame.
        if (CurrentInFlow.Value != this)
        {
            CurrentInFlow.Value = this;
        }
    }

    public Log Log { get; }

    /// <summary>The seed the host asked for, if any: what a game of its own seeds its own randomness from.</summary>
    public int? Seed { get; }

    public GameRandom Random { get; }

    public IPreferenceStore Prefs { get; set; }

    public IAudioOutput Audio { get; set; }

    /// <summary>Every sound effect's volume is scaled by this, 0 to 1: the player's effects volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    public IUrlOpener UrlOpener { get; set; }

    public Resources Resources { get; }

    public PlatformInfo Platform { get; }

    public Time Time { get; }

    public Input Input { get; }

    public Screen Screen { get; }

    public RoutineRunner Routines { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    /// <summary>The run-long objects of the game, one of each type.</summary>
    public WorldServices Services { get; }

    /// <summary>
    /// Counts the changes of what the frame shows (a moved transform, a new text or colour, an object
    /// switched on or off, a button lit): a host redraws only when it moved, and may sleep when it did not.
    /// </summary>
    public long PictureVersion { get; private set; }

    internal void NotePictureChanged() => PictureVersion++;

    /// <summary>
    /// Called from any thread by work done away from the frames (a save written in the background)
    /// that wants a frame soon; the host that sleeps between frames is woken through this.
    /// </summary>
    public Action? WakeHandler { get; set; }

    /// <summary>Asks for a frame soon, from any thread; see <see cref="WakeHandler"/>.</summary>
    public void Wake()
    {
        _wakeRequested = true;
        WakeHandler?.Invoke();
    }

    /// <summary>Asks for the next frame: a component that moves or counts time in its update calls this each frame it does.</summary>
    public void KeepAwake() => _keptAwake = true;

    /// <summary>Asks for a frame once the game time reaches <paramref name="time"/>, for something that watches the clock (an advert's load).</summary>
    public void WakeAt(double time) => _wakeAt = Math.Min(_wakeAt, time);

    /// <summary>
    /// Game seconds until the world next has something to do without any input: 0 when a routine
    /// waits for the next frame, a component kept the world awake, a wake was asked for or a start,
    /// destroy or scene load is pending; the earliest timed wait, delayed call or asked-for time
    /// otherwise; infinity when nothing at all is due.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (_keptAwake || _wakeRequested || _startQueue.Count > 0 || _deferredDestroys.Count > 0
            || _deferredComponentDestroys.Count > 0 || Scenes.IsLoadPending)
        {
            return 0;
        }

        double now = Time.Elapsed;
        double due = Math.Min(Routines.NextDue(now), _wakeAt);
        for (int i = 0; i < _timers.Count; i++)
        {
            due = Math.Min(due, _timers[i].At);
        }

        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            due = Math.Min(due, _timedDestroys[i].At);
        }

        return Math.Max(0, due - now);
    }

    /// <summary>
    /// Lets the game clock run on over a stretch the host slept through, with nothing due: timed
    /// waits keep their times, yet the next frame's step stays one frame long.
    /// </summary>
    public void PassIdleTime(double seconds) => Time.Skip(seconds);

    /// <summary>Every created world renderer, in no particular order (drawing sorts them).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The point colliders in the order they were added, so a point query walks them and not every component.</summary>
    internal IReadOnlyList<BoxCollider2D> Colliders => _colliders;

    /// <summary>Errors raised inside component callbacks and routines; they are logged and the frame goes on.</summary>
    public event Action<Exception>? ErrorRaised;

    /// <summary>The objects without a parent, in the order they became roots.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Counts the live scene objects, children included.</summary>
    public int CountObjects()
    {
        int count = 0;
        foreach (var root in _roots)
        {
            count += CountTree(root.Transform);
        }

        return count;
    }

    private static int CountTree(Transform t)
    {
        int count = 1;
        foreach (var child in t.Children)
        {
            count += CountTree(child);
        }

        return count;
    }

    /// <summary>Defers the lifecycle calls of everything made inside the batch until it closes, so builders can wire fields first.</summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Components added in the batch to objects made before it are pending too, with no pending object.
        while (_pendingObjects.Count > 0 || _pendingConstruction.Count > 0)
        {
            foreach (var obj in _pendingObjects)
            {
                obj.PendingConstruction = false;
            }

            _pendingObjects.Clear();
            // A card is made every move: the batch is taken in a list kept for it, which a batch begun
            // by a component's start (while this one runs) does not share.
            var components = _constructedLists.TryPop(out var kept) ? kept : new List<Component>();
            components.AddRange(_pendingConstruction);
            _pendingConstruction.Clear();
            foreach (var component in components)
            {
                RefreshComponent(component);
            }

            components.Clear();
            _constructedLists.Push(components);
        }
    }

    /// <summary>Runs one frame. <paramref name="draw"/> is called at the drawing point of the frame.</summary>
    public void Frame(float realDeltaSeconds, Action? draw = null)
    {
        MakeCurrent();
        _keptAwake = false;
        _wakeRequested = false;
        // 1. Input was injected by the host before this call; the UI takes its share first.
        Input.BeginFrame();
        Ui.Layout();
        Ui.DispatchPointer();
        Ui.DispatchKeys();

        // 2. Time.
        Time.Advance(Math.Min(realDeltaSeconds, MaxFrameTime));

        // 3. Fixed steps.
        _fixedAccumulator += Time.FrameSeconds;
        while (_fixedAccumulator >= FixedStep)
        {
            _fixedAccumulator -= FixedStep;
            ForEachRunning(_physicsSteppers, static c => c.PhysicsStep());
        }

        // 4. Start.
        RunStarts();

        // 5. Update.
        ForEachRunning(_updaters, static c => c.Update());

        // 6. Routines, timers and delayed destroys.
        Routines.ResumeFrame();
        RunTimers();
        RunTimedDestroys();
        if (_wakeAt <= Time.Elapsed + 1e-6)
        {
            _wakeAt = double.PositiveInfinity;
        }

        // 7. After update.
        ForEachRunning(_afterUpdaters, static c => c.AfterUpdate());
        // Whatever counted this frame's time counts the next one's too.
        _keptAwake |= Time.Counted;

        // 8. Draw.
        Ui.Layout();
        draw?.Invoke();

        // 9. End of frame.
        Routines.ResumeEndOfFrame();
        RunDeferredDestroys();
        Scenes.RunPendingLoad();
        CompactComponents();
        Prefs.Commit();
        Input.EndFrame();
    }

    private void ForEachRunning(List<Component> components, Action<Component> call)
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.Started && component.ActiveCalled)
            {
                Guard(component, call);
            }
        }
    }

    private void Guard(Component component, Action<Component> call)
    {
        try
        {
            call(component);
        }
        catch (Exception ex)
        {
            Log.Error($"{component.GetType().Name} on '{component.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            ReportError(ex);
        }
    }

    internal void ReportError(Exception ex) => ErrorRaised?.Invoke(ex);

    private void RunStarts()
    {
        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var component = _startQueue[i];
            component.QueuedForStart = false;
            if (component.IsAlive && component.ActiveCalled && !component.Started)
            {
                component.Started = true;
                Guard(component, static c => c.OnStart());
            }
        }

        _startQueue.RemoveRange(0, count);
    }

    private void RunTimers()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        double now = Time.Elapsed;
        int count = _timers.Count;
        for (int i = 0; i < count; i++)
        {
            var timer = _timers[i];
            if (timer.Done)
            {
                continue;
            }

            if (!Component.IsLive(timer.Owner))
            {
                timer.Done = true;
            }
            else if (now >= timer.At - 1e-6)
            {
                timer.Done = true;
                try
                {
                    timer.Action();
                }
                catch (Exception ex)
                {
                    Log.Error($"delayed call on '{timer.Owner.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                    ReportError(ex);
                }
            }
        }

        _timers.RemoveAll(static t => t.Done);
    }

    internal void AddTimer(Component owner, Action action, float delaySeconds) =>
        _timers.Add(new Timer(owner, action, Time.Elapsed + delaySeconds));

    /// <summary>Delayed calls that are still waiting.</summary>
    public int PendingTimerCount => _timers.Count;

    /// <summary>Components that will start at the next frame.</summary>
    public int PendingStartCount => _startQueue.Count;

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0)
        {
            return;
        }

        double now = Time.Elapsed;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (!obj.IsAlive)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (now >= at - 1e-6)
            {
                _timedDestroys.RemoveAt(i);
                DestroyNow(obj);
            }
        }
    }

    private void RunDeferredDestroys()
    {
        // Destroying may queue further deferred destroys (from OnDestroyed); they run in this pass too.
        for (int i = 0; i < _deferredComponentDestroys.Count; i++)
        {
            DestroyComponentNow(_deferredComponentDestroys[i]);
        }

        _deferredComponentDestroys.Clear();
        for (int i = 0; i < _deferredDestroys.Count; i++)
        {
            DestroyNow(_deferredDestroys[i]);
        }

        _deferredDestroys.Clear();
    }

    internal long Register(SceneObject obj)
    {
        _roots.Add(obj);
        if (_constructionDepth > 0)
        {
            obj.PendingConstruction = true;
            _pendingObjects.Add(obj);
        }

        return _nextId++;
    }

    internal void Renew(SceneObject obj)
    {
        obj.Id = _nextId++;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider2D collider && _colliders.Remove(collider))
            {
                _colliders.Add(collider);
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Renew(children[i].SceneObject);
        }
    }

    /// <summary>The first camera that is on, in the order they came on.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    internal void RegisterRenderer(Renderer renderer)
    {
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    /// <summary>Removes by swapping the last renderer in: drawing sorts them anyway, and cards come and go on every move.</summary>
    internal void UnregisterRenderer(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || _renderers[index] != renderer)
        {
            return;
        }

        var last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void OnComponentAdded(Component component)
    {
        _components.Add(component);
        if (component is BoxCollider2D collider)
        {
            _colliders.Add(collider);
        }

        // Only components that override a per-frame hook are walked every frame.
        var hooks = FrameHooks.Of(component.GetType());
        if ((hooks & FrameHooks.Kind.PhysicsStep) != 0)
        {
            _physicsSteppers.Add(component);
        }

        if ((hooks & FrameHooks.Kind.Update) != 0)
        {
            _updaters.Add(component);
        }

        if ((hooks & FrameHooks.Kind.AfterUpdate) != 0)
        {
            _afterUpdaters.Add(component);
        }
        if (_constructionDepth > 0 || IsPending(component.SceneObject))
        {
            _pendingConstruction.Add(component);
            return;
        }

        RefreshComponent(component);
    }

    private static bool IsPending(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.PendingConstruction)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Brings one component's lifecycle in line with its object's state and its enabled flag.</summary>
    internal void RefreshComponent(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        var obj = component.SceneObject;
        bool active = obj.ActiveInHierarchy && !IsPending(obj);
        if (active && !component.Created)
        {
            component.Created = true;
            Guard(component, static c => c.OnCreated());
            if (!component.IsAlive || !obj.IsAlive)
            {
                return;
            }

            active = obj.ActiveInHierarchy;
        }

        bool shouldRun = active && component.Enabled && component.Created;
        if (shouldRun != component.ActiveCalled)
        {
            NotePictureChanged();
        }

        if (shouldRun && !component.ActiveCalled)
        {
            component.ActiveCalled = true;
            if (!component.Started && !component.QueuedForStart)
            {
                component.QueuedForStart = true;
                _startQueue.Add(component);
            }

            Guard(component, static c => c.OnActivated());
        }
        else if (!shouldRun && component.ActiveCalled)
        {
            component.ActiveCalled = false;
            Guard(component, static c => c.OnDeactivated());
        }

        if (!obj.ActiveInHierarchy)
        {
            Routines.StopOwnedBy(component);
        }
    }

    /// <summary>Re-evaluates every component below an object whose activity in the hierarchy changed.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            RefreshComponent(components[i]);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].SceneObject);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].SceneObject);
        }

        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponentNow(components[i]);
        }

        obj.MarkDead();
        if (obj.Transform.Parent != null)
        {
            obj.Transform.Parent.DetachChild(obj.Transform);
        }
        else
        {
            _roots.Remove(obj);
        }
    }

    internal void DestroyComponentNow(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        if (component.ActiveCalled)
        {
            component.ActiveCalled = false;
            Guard(component, static c => c.OnDeactivated());
        }

        Routines.StopOwnedBy(component);
        bool created = component.Created;
        NotePictureChanged();
        component.MarkDead();
        component.SceneObject.RemoveComponent(component);
        _componentsDirty = true;
        if (created)
        {
            Guard(component, static c => c.OnDestroyed());
        }
    }

    internal void DestroyAtEndOfFrame(SceneObject obj) => _deferredDestroys.Add(obj);

    internal void DestroyComponentAtEndOfFrame(Component component) => _deferredComponentDestroys.Add(component);

    internal void DestroyAfter(SceneObject obj, float delaySeconds) => _timedDestroys.Add((obj, Time.Elapsed + delaySeconds));

    private void CompactComponents()
    {
        if (_componentsDirty)
        {
            _components.RemoveAll(static c => !c.IsAlive);
            _colliders.RemoveAll(static c => !c.IsAlive);
            _physicsSteppers.RemoveAll(static c => !c.IsAlive);
            _updaters.RemoveAll(static c => !c.IsAlive);
            _afterUpdaters.RemoveAll(static c => !c.IsAlive);
            _componentsDirty = false;
        }
    }

    /// <summary>Destroys every root object that does not survive scene loads.</summary>
    internal void ClearScene()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count && !_roots[i].SurvivesSceneLoads)
            {
                DestroyNow(_roots[i]);
            }
        }

        _deferredDestroys.RemoveAll(static o => !o.IsAlive);
        _timedDestroys.RemoveAll(static d => !d.Obj.IsAlive);
    }

    /// <summary>Destroys every object, survivors included, so components let go of static events; then the world stops being current.</summary>
    public void Dispose()
    {
        var previous = Current;
        MakeCurrent();
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                DestroyNow(_roots[i]);
            }
        }

        Services.Clear();
        CurrentInFlow.Value = previous == this ? null : previous;
    }

    private sealed class ConstructionScope(World world) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                world.EndConstruction();
            }
        }
    }

    private sealed class Timer(Component owner, Action action, double at)
    {
        public Component Owner { get; } = owner;

        public Action Action { get; } = action;

        public double At { get; } = at;

        public bool Done { get; set; }
    }
}
