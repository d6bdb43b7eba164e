namespace Doubledeck.Engine;

/// <summary>
/// A value every world keeps its own copy of: state that game code reaches through static members
/// (single instances, static events) lives here, so two worlds in one process never share it.
/// </summary>
public sealed class WorldLocal<T> where T : class
{
    private readonly int _slot = World.NewSlot();

    /// <summary>The copy of the current world; none without a world, and setting one then is refused.</summary>
    public T? Value
    {
        get => World.Current is { } world ? Get(world) : null;
        set => Set(World.Current ?? throw new InvalidOperationException("No world is running."), value);
    }

    public T? Get(World world) => (T?)world.GetSlot(_slot);

    public void Set(World world, T? value) => world.SetSlot(_slot, value);
}
