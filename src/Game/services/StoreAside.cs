using Doubledeck.Engine;

namespace Doubledeck.Game.Services;

/// <summary>
/// The world's store set aside while something plays on a copy of it (a replay): whatever the copy is
/// given is forgotten when the real store comes back.
/// </summary>
public sealed class StoreAside
{
    private readonly World _world;
    private readonly IPreferenceStore _kept;

    private StoreAside(World world)
    {
        _world = world;
        _kept = world.Prefs;
    }

    /// <summary>Sets the world's store aside and puts a copy of it in its place.</summary>
    public static StoreAside Begin(World world)
    {
        var aside = new StoreAside(world);
        world.Prefs = MemoryPreferenceStore.CopyOf(world.Prefs);
        return aside;
    }

    /// <summary>Puts the real store back.</summary>
    public void End() => _world.Prefs = _kept;
}
