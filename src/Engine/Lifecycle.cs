namespace Doubledeck.Engine;

/// <summary>
/// Brings each component's created, activated, started and deactivated calls in line with its object's
/// state and its enabled flag, and queues the starts for the frame's start step.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private readonly List<Component> _startQueue = new();

    /// <summary>Components that will start at the next frame.</summary>
    public int PendingStartCount => _startQueue.Count;

    public void Refresh(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        var obj = component.SceneObject;
        bool active = obj.ActiveInHierarchy && !ConstructionBatch.IsPending(obj);
        if (active && !component.Created)
        {
            component.Created = true;
            world.Guard(component, static c => c.OnCreated());
            if (!component.IsAlive || !obj.IsAlive)
            {
                return;
            }

            active = obj.ActiveInHierarchy;
        }

        bool shouldRun = active && component.Enabled && component.Created;
        if (shouldRun != component.ActiveCalled)
        {
            world.NotePictureChanged();
        }

        if (shouldRun && !component.ActiveCalled)
        {
            component.ActiveCalled = true;
            if (!component.Started && !component.QueuedForStart)
            {
                component.QueuedForStart = true;
                _startQueue.Add(component);
            }

            world.Guard(component, static c => c.OnActivated());
        }
        else if (!shouldRun && component.ActiveCalled)
        {
            component.ActiveCalled = false;
            world.Guard(component, static c => c.OnDeactivated());
        }

        if (!obj.ActiveInHierarchy)
        {
            world.Routines.StopOwnedBy(component);
        }
    }

    /// <summary>Re-evaluates every component below an object whose activity in the hierarchy changed.</summary>
    public void RefreshHierarchy(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Refresh(components[i]);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].SceneObject);
        }
    }

    /// <summary>Starts those queued before this frame; one queued by a start waits for the next.</summary>
    public void RunStarts()
    {
        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var component = _startQueue[i];
            component.QueuedForStart = false;
            if (component.IsAlive && component.ActiveCalled && !component.Started)
            {
                component.Started = true;
                world.Guard(component, static c => c.OnStart());
            }
        }

        _startQueue.RemoveRange(0, count);
    }
}
