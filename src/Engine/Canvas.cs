using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// The root of a UI tree, laid over the main camera's view. Its units are reference pixels: the
/// reference size fits inside the view, and the canvas stretches to the window's other side.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(540f, 960f);

    /// <summary>Canvases draw in ascending sort order, after the world.</summary>
    public int SortOrder { get; set; }

    /// <summary>World units per canvas unit, from the last layout.</summary>
    public float UnitScale { get; private set; } = 1f;

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }

        World.Ui.Register(this);
        Fit();
    }

    /// <summary>Changes made while hidden were left for the canvas, so a canvas shown again is laid out whole.</summary>
    protected internal override void OnActivated() => World.Ui.MarkLayoutDirty();

    protected internal override void OnDestroyed() => World.Ui.Unregister(this);

    private Vector2 _fittedView;
    private Vector3 _fittedCentre;

    /// <summary>Fits the canvas to the camera's view and lays out every rectangle under it, when either changed.</summary>
    internal void Fit(bool layoutChanged = true)
    {
        var rect = GetComponent<RectTransform>();
        var camera = World.MainCamera;
        if (rect == null)
        {
            return;
        }

        Vector2 view = camera?.ViewSize ?? ReferenceSize;
        var centre = camera?.Transform.Position ?? Vector3.Zero;
        if (!layoutChanged && view == _fittedView && centre == _fittedCentre)
        {
            return;
        }

        _fittedView = view;
        _fittedCentre = centre;
        UnitScale = MathF.Min(view.X / ReferenceSize.X, view.Y / ReferenceSize.Y);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = view / UnitScale;
        Transform.LocalScale = new Vector3(UnitScale, UnitScale, 1f);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.SetLocalPositionFromLayout(new Vector3(centre.X, centre.Y, 0f));
        LayoutChildren(Transform);
    }

    internal static void LayoutChildren(Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.Rect?.Apply();
            LayoutChildren(child);
        }
    }
}
