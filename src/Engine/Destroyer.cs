namespace Doubledeck.Engine;

/// <summary>
/// Takes objects and components out of the world: at once, at the end of the frame, or after a delay
/// of game time; a destroyed object takes its children and components with it.
/// </summary>
internal sealed class Destroyer(World world, ObjectRegistry objects)
{
    private readonly List<SceneObject> _atEndOfFrame = new();
    private readonly List<Component> _componentsAtEndOfFrame = new();
    private readonly List<(SceneObject Obj, double At)> _timed = new();

    /// <summary>Whether an end-of-frame destroy waits, which the next frame must run.</summary>
    public bool HasDeferred => _atEndOfFrame.Count > 0 || _componentsAtEndOfFrame.Count > 0;

    /// <summary>The game time the earliest timed destroy is due, or infinity.</summary>
    public double NextDue()
    {
        double due = double.PositiveInfinity;
        for (int i = 0; i < _timed.Count; i++)
        {
            due = Math.Min(due, _timed[i].At);
        }

        return due;
    }

    public void AtEndOfFrame(SceneObject obj) => _atEndOfFrame.Add(obj);

    public void AtEndOfFrame(Component component) => _componentsAtEndOfFrame.Add(component);

    public void After(SceneObject obj, float delaySeconds) => _timed.Add((obj, world.Time.Elapsed + delaySeconds));

    public void Now(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Now(children[i].SceneObject);
        }

        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            Now(components[i]);
        }

        obj.MarkDead();
        if (obj.Transform.Parent != null)
        {
            obj.Transform.Parent.DetachChild(obj.Transform);
        }
        else
        {
            objects.RemoveRoot(obj);
        }
    }

    public void Now(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        if (component.ActiveCalled)
        {
            component.ActiveCalled = false;
            world.Guard(component, static c => c.OnDeactivated());
        }

        world.Routines.StopOwnedBy(component);
        bool created = component.Created;
        world.NotePictureChanged();
        component.MarkDead();
        component.SceneObject.RemoveComponent(component);
        objects.NoteRemoved();
        if (created)
        {
            world.Guard(component, static c => c.OnDestroyed());
        }
    }

    public void RunTimed()
    {
        if (_timed.Count == 0)
        {
            return;
        }

        double now = world.Time.Elapsed;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timed[i];
            if (!obj.IsAlive)
            {
                _timed.RemoveAt(i);
            }
            else if (now >= at - 1e-6)
            {
                _timed.RemoveAt(i);
                Now(obj);
            }
        }
    }

    public void RunDeferred()
    {
        // Destroying may queue further deferred destroys (from OnDestroyed); they run in this pass too.
        for (int i = 0; i < _componentsAtEndOfFrame.Count; i++)
        {
            Now(_componentsAtEndOfFrame[i]);
        }

        _componentsAtEndOfFrame.Clear();
        for (int i = 0; i < _atEndOfFrame.Count; i++)
        {
            Now(_atEndOfFrame[i]);
        }

        _atEndOfFrame.Clear();
    }

    /// <summary>Destroys every root object that does not survive scene loads.</summary>
    public void ClearScene()
    {
        var roots = objects.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !roots[i].SurvivesSceneLoads)
            {
                Now(roots[i]);
            }
        }

        _atEndOfFrame.RemoveAll(static o => !o.IsAlive);
        _timed.RemoveAll(static d => !d.Obj.IsAlive);
    }

    /// <summary>Destroys every object, survivors included.</summary>
    public void All()
    {
        var roots = objects.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                Now(roots[i]);
            }
        }
    }
}
