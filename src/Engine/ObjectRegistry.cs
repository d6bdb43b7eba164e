namespace Doubledeck.Engine;

/// <summary>
/// What a world holds: its root objects, its live components with the ones each per-frame hook walks,
/// and the renderers, colliders and cameras kept apart so drawing and queries never walk the rest.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _physicsSteppers = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _afterUpdaters = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<BoxCollider2D> _colliders = new();
    private readonly List<Camera> _cameras = new();
    private long _nextId;
    private bool _dirty;

    public List<SceneObject> Roots => _roots;

    public IReadOnlyList<Component> Components => _components;

    public List<Component> PhysicsSteppers => _physicsSteppers;

    public List<Component> Updaters => _updaters;

    public List<Component> AfterUpdaters => _afterUpdaters;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<BoxCollider2D> Colliders => _colliders;

    /// <summary>The first camera that is on, in the order they came on.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>A new object starts at the root; its number is the next one.</summary>
    public long Register(SceneObject obj)
    {
        _roots.Add(obj);
        return _nextId++;
    }

    /// <summary>A pooled object taken again gets a new number, and its colliders go last, as a new object's would.</summary>
    public void Renew(SceneObject obj)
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

    public void AddRoot(SceneObject obj) => _roots.Add(obj);

    public void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public void Add(Component component)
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
    }

    /// <summary>A destroyed component leaves the lists at the end of the frame, so no walk in progress shifts under it.</summary>
    public void NoteRemoved() => _dirty = true;

    public void Compact()
    {
        if (_dirty)
        {
            _components.RemoveAll(static c => !c.IsAlive);
            _colliders.RemoveAll(static c => !c.IsAlive);
            _physicsSteppers.RemoveAll(static c => !c.IsAlive);
            _updaters.RemoveAll(static c => !c.IsAlive);
            _afterUpdaters.RemoveAll(static c => !c.IsAlive);
            _dirty = false;
        }
    }

    public void AddCamera(Camera camera) => _cameras.Add(camera);

    public void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    public void AddRenderer(Renderer renderer)
    {
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    /// <summary>Removes by swapping the last renderer in: drawing sorts them anyway, and cards come and go on every move.</summary>
    public void RemoveRenderer(Renderer renderer)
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
}
