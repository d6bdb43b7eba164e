using System.Collections.Concurrent;
using System.Reflection;

namespace Doubledeck.Engine;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal static class FrameHooks
{
    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();

    [Flags]
    public enum Kind
    {
        None = 0,
        Update = 1,
        AfterUpdate = 2,
        PhysicsStep = 4,
    }

    public static Kind Of(Type type) => Cache.GetOrAdd(type, static t =>
        (Overrides(t, "Update") ? Kind.Update : Kind.None)
        | (Overrides(t, "AfterUpdate") ? Kind.AfterUpdate : Kind.None)
        | (Overrides(t, "PhysicsStep") ? Kind.PhysicsStep : Kind.None));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
