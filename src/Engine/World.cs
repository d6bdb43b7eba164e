namespace Doubledeck.Engine;

/// <summary>
/// The running game: every scene object, the frame loop and the services the components reach
/// (time, input, screen, scenes, preferences, resources, audio, log, random numbers).
/// Everything made in it is given it explicitly, so several worlds can run in one process.
/// </summary>
public sealed class World : IDisposable
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private static readonly AsyncLocal<World?> CurrentInFlow = new();

    private readonly WakeSchedule _wake = new();
    private float _fixedAccumulator;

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
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Batch = new ConstructionBatch(Lifecycle);
        Calls = new DelayedCalls(this);
        Destroyer = new Destroyer(this, Objects);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Services = new WorldServices(this);
        MakeCurrent();
    }

    /// <summary>
    /// The world last made or stepped in this thread or async flow, for a test that holds no reference
    /// to its world; nothing in the engine or the game looks its world up here: every part is handed it.
    /// </summary>
    public static World? Current => CurrentInFlow.Value;

    /// <summary>Makes this the <see cref="Current"/> world of the calling flow.</summary>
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

    internal ObjectRegistry Objects { get; }

    internal Lifecycle Lifecycle { get; }

    internal ConstructionBatch Batch { get; }

    internal DelayedCalls Calls { get; }

    internal Destroyer Destroyer { get; }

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
    public Action? WakeHandler
    {
        get => _wake.Handler;
        set => _wake.Handler = value;
    }

    /// <summary>Asks for a frame soon, from any thread; see <see cref="WakeHandler"/>.</summary>
    public void Wake() => _wake.Wake();

    /// <summary>Asks for the next frame: a component that moves or counts time in its update calls this each frame it does.</summary>
    public void KeepAwake() => _wake.KeepAwake();

    /// <summary>Asks for a frame once the game time reaches <paramref name="time"/>, for something that watches the clock (an advert's load).</summary>
    public void WakeAt(double time) => _wake.WakeAt(time);

    /// <summary>
    /// Game seconds until the world next has something to do without any input: 0 when a routine
    /// waits for the next frame, a component kept the world awake, a wake was asked for or a start,
    /// destroy or scene load is pending; the earliest timed wait, delayed call or asked-for time
    /// otherwise; infinity when nothing at all is due.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (_wake.NextFrameWanted || Lifecycle.PendingStartCount > 0 || Destroyer.HasDeferred || Scenes.IsLoadPending)
        {
            return 0;
        }

        double now = Time.Elapsed;
        double due = Math.Min(Math.Min(Routines.NextDue(now), _wake.At), Math.Min(Calls.NextDue(), Destroyer.NextDue()));
        return Math.Max(0, due - now);
    }

    /// <summary>
    /// Lets the game clock run on over a stretch the host slept through, with nothing due: timed
    /// waits keep their times, yet the next frame's step stays one frame long.
    /// </summary>
    public void PassIdleTime(double seconds) => Time.Skip(seconds);

    /// <summary>Every created world renderer, in no particular order (drawing sorts them).</summary>
    public IReadOnlyList<Renderer> Renderers => Objects.Renderers;

    /// <summary>Errors raised inside component callbacks and routines; they are logged and the frame goes on.</summary>
    public event Action<Exception>? ErrorRaised;

    /// <summary>The objects without a parent, in the order they became roots.</summary>
    public IReadOnlyList<SceneObject> Roots => Objects.Roots;

    /// <summary>Every live component, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => Objects.Components;

    /// <summary>The first camera that is on, in the order they came on.</summary>
    public Camera? MainCamera => Objects.MainCamera;

    /// <summary>Counts the live scene objects, children included.</summary>
    public int CountObjects() => Objects.CountObjects();

    /// <summary>Defers the lifecycle calls of everything made inside the batch until it closes, so builders can wire fields first.</summary>
    public IDisposable BeginConstruction() => Batch.Begin();

    /// <summary>Delayed calls that are still waiting.</summary>
    public int PendingTimerCount => Calls.Count;

    /// <summary>Components that will start at the next frame.</summary>
    public int PendingStartCount => Lifecycle.PendingStartCount;

    /// <summary>Runs one frame. <paramref name="draw"/> is called at the drawing point of the frame.</summary>
    public void Frame(float realDeltaSeconds, Action? draw = null)
    {
        MakeCurrent();
        _wake.BeginFrame();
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
            ForEachRunning(Objects.PhysicsSteppers, static c => c.PhysicsStep());
        }

        // 4. Start.
        Lifecycle.RunStarts();

        // 5. Update.
        ForEachRunning(Objects.Updaters, static c => c.Update());

        // 6. Routines, delayed calls and delayed destroys.
        Routines.ResumeFrame();
        Calls.Run();
        Destroyer.RunTimed();
        _wake.Passed(Time.Elapsed);

        // 7. After update.
        ForEachRunning(Objects.AfterUpdaters, static c => c.AfterUpdate());
        // Whatever counted this frame's time counts the next one's too.
        if (Time.Counted)
        {
            _wake.KeepAwake();
        }

        // 8. Draw.
        Ui.Layout();
        draw?.Invoke();

        // 9. End of frame.
        Routines.ResumeEndOfFrame();
        Destroyer.RunDeferred();
        Scenes.RunPendingLoad();
        Objects.Compact();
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

    /// <summary>Calls into a component; what it throws is logged and reported, and the frame goes on.</summary>
    internal void Guard(Component component, Action<Component> call)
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

    /// <summary>A new object: at the root, and held with everything below it while a construction batch is open.</summary>
    internal long Register(SceneObject obj)
    {
        long id = Objects.Register(obj);
        if (Batch.IsOpen)
        {
            Batch.HoldObject(obj);
        }

        return id;
    }

    internal void OnComponentAdded(Component component)
    {
        Objects.Add(component);
        if (Batch.IsOpen || ConstructionBatch.IsPending(component.SceneObject))
        {
            Batch.HoldComponent(component);
            return;
        }

        Lifecycle.Refresh(component);
    }

    /// <summary>Destroys every object, survivors included, so components let go of static events; then the world stops being current.</summary>
    public void Dispose()
    {
        var previous = Current;
        MakeCurrent();
        Destroyer.All();
        Services.Clear();
        CurrentInFlow.Value = previous == this ? null : previous;
    }
}
