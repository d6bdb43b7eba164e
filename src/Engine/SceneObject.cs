namespace Doubledeck.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>A new object under <paramref name="parent"/>, in its world.</summary>
    public SceneObject(string name, SceneObject parent)
        : this(parent.World, name, parent)
    {
    }

    /// <summary>A new object in the given world, at its root unless a parent is given.</summary>
    public SceneObject(World world, string name = "SceneObject", SceneObject? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = World.Register(this);
        if (parent != null)
        {
            Transform.SetParent(parent.Transform, false);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public World World { get; }

    /// <summary>Creation order; draws of equal depth and sorting order follow it.</summary>
    public long Id { get; internal set; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>Kept when a scene is loaded; only meaningful on a root object.</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>True while a construction batch is open around this object's creation.</summary>
    internal bool PendingConstruction { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && IsAlive && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
        {
            World.Lifecycle.RefreshHierarchy(this);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        component.OnAttached();
        _components.Add(component);
        World.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && component.IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }

            var deeper = child.SceneObject.Find(name);
            if (deeper != null)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj != null && obj.IsAlive)
        {
            obj.World.Destroyer.Now(obj);
        }
    }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void DestroyDeferred(SceneObject? obj)
    {
        if (obj != null && obj.IsAlive)
        {
            obj.World.Destroyer.AtEndOfFrame(obj);
        }
    }

    /// <summary>Destroys the object once the given seconds of scaled time have passed.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj != null && obj.IsAlive)
        {
            obj.World.Destroyer.After(obj, delaySeconds);
        }
    }

    /// <summary>
    /// Numbers this object and everything under it anew, in the order a builder makes them, and puts its
    /// colliders last for the point query: a kept object taken up again sorts and is found as a new one would be.
    /// </summary>
    public void Renew() => World.Objects.Renew(this);

    /// <summary>True for a live object: a destroyed object counts as none.</summary>
    public static bool IsLive(SceneObject? obj) => obj != null && obj.IsAlive;

    internal void MarkDead() => IsAlive = false;

    public override string ToString() => Name;
}
