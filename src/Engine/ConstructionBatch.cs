namespace Doubledeck.Engine;

/// <summary>
/// Holds back the lifecycle calls of everything made while a batch is open, so a builder can wire
/// fields first; when the outermost batch closes, its components are brought to life in the order added.
/// </summary>
internal sealed class ConstructionBatch(Lifecycle lifecycle)
{
    private readonly List<Component> _pendingComponents = new();
    private readonly Stack<List<Component>> _keptLists = new();
    private readonly List<SceneObject> _pendingObjects = new();
    private int _depth;

    public bool IsOpen => _depth > 0;

    public IDisposable Begin()
    {
        _depth++;
        return new Scope(this);
    }

    /// <summary>An object made inside the batch waits with everything below it.</summary>
    public void HoldObject(SceneObject obj)
    {
        obj.PendingConstruction = true;
        _pendingObjects.Add(obj);
    }

    public void HoldComponent(Component component) => _pendingComponents.Add(component);

    /// <summary>Whether the object or one above it is still waiting for its batch to close.</summary>
    public static bool IsPending(SceneObject obj)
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

    private void End()
    {
        if (--_depth > 0)
        {
            return;
        }

        // Components added in the batch to objects made before it are pending too, with no pending object.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            foreach (var obj in _pendingObjects)
            {
                obj.PendingConstruction = false;
            }

            _pendingObjects.Clear();
            // A card is made every move: the batch is taken in a list kept for it, which a batch begun
            // by a component's start (while this one runs) does not share.
            var components = _keptLists.TryPop(out var kept) ? kept : new List<Component>();
            components.AddRange(_pendingComponents);
            _pendingComponents.Clear();
            foreach (var component in components)
            {
                lifecycle.Refresh(component);
            }

            components.Clear();
            _keptLists.Push(components);
        }
    }

    private sealed class Scope(ConstructionBatch batch) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                batch.End();
            }
        }
    }
}
