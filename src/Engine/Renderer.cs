namespace Doubledeck.Engine;

/// <summary>Something the backend draws in the world; sorted by depth, then sorting order, then hierarchy.</summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetDrawn(ref _sortingOrder, value);
    }

    internal int RegistryIndex { get; set; } = -1;

    protected internal override void OnCreated() => World.Objects.AddRenderer(this);

    protected internal override void OnDestroyed() => World.Objects.RemoveRenderer(this);
}
