using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>
/// A UI rectangle laid out inside its parent's rectangle by anchors, an anchored position and a size
/// delta, in canvas units. Its object's transform follows it, so every rectangle also has a world position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchoredPosition;
    private bool _applying;

    /// <summary>Waiting in the UI's list of rectangles to lay out again.</summary>
    internal bool LayoutQueued { get; set; }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayoutValue(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayoutValue(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayoutValue(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayoutValue(ref _sizeDelta, value);
    }

    /// <summary>A change of a rectangle's shape asks for a new layout pass; an unchanged layout is not redone every frame.</summary>
    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            AttachedWorld?.Ui.MarkLayoutDirty(this);
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Apply();
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.Rect;

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return (parentSize * (AnchorMax - AnchorMin)) + SizeDelta;
        }
    }

    /// <summary>The rectangle in its own local units, relative to its pivot: (x, y) is the bottom left corner.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var size = Size;
            return (-Pivot * size, size);
        }
    }

    /// <summary>Sets anchors that stretch over the whole parent, with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves the rectangle so its pivot lies at a world point; the anchored position follows.</summary>
    public void SetWorldPosition(Vector3 world) => Transform.Position = world;

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var (min, size) = Rect;
        var matrix = Transform.WorldMatrix;
        float z = 0f;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, z), matrix);
        corners[1] = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, z), matrix);
        corners[2] = Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, z), matrix);
        corners[3] = Vector3.Transform(new Vector3(min.X + size.X, min.Y, z), matrix);
    }

    /// <summary>Whether a world point lies inside the rectangle (its world bounds).</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return point.X >= minX && point.X <= maxX && point.Y >= minY && point.Y <= maxY;
    }

    /// <summary>The world centre of the rectangle.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var (min, size) = Rect;
            return Vector3.Transform(new Vector3(min + (size / 2f), 0f), Transform.WorldMatrix);
        }
    }

    internal override void OnAttached()
    {
        Transform.Rect = this;
        World.Ui.MarkLayoutDirty(this);
    }

    protected internal override void OnDestroyed()
    {
        if (Transform.Rect == this)
        {
            Transform.Rect = null;
        }
    }

    /// <summary>Where the anchored position is measured from, in the parent's local units.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            return Vector2.Zero;
        }

        var (parentMin, parentSize) = parent.Rect;
        var anchorMin = parentMin + (AnchorMin * parentSize);
        var anchorMax = parentMin + (AnchorMax * parentSize);
        return anchorMin + ((anchorMax - anchorMin) * Pivot);
    }

    /// <summary>Puts the transform where the anchors say.</summary>
    internal void Apply()
    {
        _applying = true;
        var reference = AnchorReference();
        var local = Transform.LocalPosition;
        Transform.SetLocalPositionFromLayout(new Vector3(reference + _anchoredPosition, local.Z));
        _applying = false;
    }

    internal void OnLocalPositionSet()
    {
        if (!_applying)
        {
            var local = Transform.LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        }
    }
}
