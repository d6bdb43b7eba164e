namespace Doubledeck.Engine;

/// <summary>A service a world makes for itself the first time it is asked for one.</summary>
public interface IWorldService<TSelf> where TSelf : class, IWorldService<TSelf>
{
    static abstract TSelf Create(World world);
}

/// <summary>
/// What lives for a world's whole run, one of each type: the game registers its run-long objects here
/// and its parts reach them through their world, so two worlds in one process never share one.
/// </summary>
public sealed class WorldServices(World world)
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The world's one <typeparamref name="T"/>, made on the first call.</summary>
    public T Get<T>() where T : class, IWorldService<T>
    {
        if (Find<T>() is { } service)
        {
            return service;
        }

        var made = T.Create(world);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null when there is none or the component was destroyed.</summary>
    public T? Find<T>() where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            return null;
        }

        if (service is Component component && !Component.IsLive(component))
        {
            _services.Remove(typeof(T));
            return null;
        }

        return (T)service;
    }

    /// <summary>The registered <typeparamref name="T"/>; a missing one is a wiring fault, said by its name.</summary>
    public T Require<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with this world.");

    /// <summary>Registers the world's one <typeparamref name="T"/>; a second registration replaces the first.</summary>
    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Unregisters <paramref name="service"/> if it is the one registered.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var registered) && ReferenceEquals(registered, service))
        {
            _services.Remove(typeof(T));
        }
    }

    internal void Clear() => _services.Clear();
}
