using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Doubledeck.Engine;

/// <summary>
/// Which per-frame hooks a component type overrides, found once per type. Every component type keeps
/// its methods through the annotation on <see cref="Component"/>, so a native build finds them too.
/// </summary>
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

    public static Kind Of([DynamicallyAccessedMembers(Component.HookMembers)] Type type)
    {
        if (Cache.TryGetValue(type, out var known))
        {
            return known;
        }

        var kind = (Overrides(type, "Update") ? Kind.Update : Kind.None)
            | (Overrides(type, "AfterUpdate") ? Kind.AfterUpdate : Kind.None)
            | (Overrides(type, "PhysicsStep") ? Kind.PhysicsStep : Kind.None);
        Cache.TryAdd(type, kind);
        return kind;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.HookMembers)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
