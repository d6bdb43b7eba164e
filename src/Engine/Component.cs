using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Doubledeck.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the lifecycle hooks:
/// <see cref="OnCreated"/> once the object is first active, <see cref="OnActivated"/> and
/// <see cref="OnDeactivated"/> as object and component turn on and off, <see cref="OnStart"/> once
/// before the first <see cref="Update"/>, and <see cref="OnDestroyed"/> last.
/// </summary>
[DynamicallyAccessedMembers(HookMembers)]
public abstract class Component
{
    /// <summary>What the frame-hook lookup reads of a component type.</summary>
    internal const DynamicallyAccessedMemberTypes HookMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>The world of the object, or null before the component is on one.</summary>
    internal World? AttachedWorld => _sceneObject?.World;

    public bool IsAlive { get; private set; } = true;

    internal bool Created { get; set; }

    internal bool ActiveCalled { get; set; }

    internal bool Started { get; set; }

    internal bool QueuedForStart { get; set; }

    /// <summary>Gates the per-frame callbacks; turning it off raises <see cref="OnDeactivated"/>. Routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAlive && _sceneObject != null)
            {
                World.Lifecycle.Refresh(this);
            }
        }
    }

    /// <summary>Created, enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => ActiveCalled;

    internal void Attach(SceneObject sceneObject) => _sceneObject = sceneObject;

    /// <summary>Sets a value the picture is drawn from; a different value counts as a change of the picture.</summary>
    private protected void SetDrawn<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            NoteDrawn();
        }
    }

    /// <summary>Counts a change of what the picture is drawn from, made without <see cref="SetDrawn"/>.</summary>
    private protected void NoteDrawn() => _sceneObject?.World.NotePictureChanged();

    /// <summary>Runs as soon as the component is on its object, before any lifecycle call.</summary>
    internal virtual void OnAttached()
    {
    }

    internal void MarkDead() => IsAlive = false;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnActivated()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void AfterUpdate()
    {
    }

    protected internal virtual void PhysicsStep()
    {
    }

    protected internal virtual void OnDeactivated()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Starts a frame routine owned by this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"A routine cannot start on '{SceneObject.Name}': the object is inactive or destroyed.");
        }

        return World.Routines.Start(this, routine);
    }

    /// <summary>Stops every routine of this component; their remaining steps and completions never run.</summary>
    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls the action once the given seconds of scaled time have passed, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => World.Calls.Add(this, action, delaySeconds);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys only this component, at once.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null && component.IsAlive)
        {
            component.World.Destroyer.Now(component);
        }
    }

    /// <summary>Destroys only this component at the end of the frame.</summary>
    public static void DestroyDeferred(Component? component)
    {
        if (component != null && component.IsAlive)
        {
            component.World.Destroyer.AtEndOfFrame(component);
        }
    }

    /// <summary>True for a live component on a live object: a destroyed one counts as none.</summary>
    public static bool IsLive(Component? component) => component != null && component.IsAlive && component._sceneObject != null && component._sceneObject.IsAlive;
}
