using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private static readonly List<Transform> NoChildren = new(0);

    // Most objects (a card's face, its number) never have children: their list is made with the first.
    private List<Transform> _children = NoChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Set when the object carries a UI rectangle, which derives its anchored position from moves.</summary>
    internal RectTransform? Rect { get; set; }

    /// <summary>Raised by every change of this transform, so UI rectangles and caches can follow.</summary>
    public bool HasChanged { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            Moved(ref _localPosition, value);
            Rect?.OnLocalPositionSet();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Moved(ref _localRotation, value);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            Moved(ref _localScale, value);
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>The accumulated scale of the whole parent chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    internal void SetLocalPositionFromLayout(Vector3 value) => Moved(ref _localPosition, value);

    /// <summary>Sets a part of the local transform; only a different value changes the picture.</summary>
    private void Moved<T>(ref T field, T value) where T : struct, IEquatable<T>
    {
        HasChanged = true;
        if (!field.Equals(value))
        {
            field = value;
            SceneObject.World.NotePictureChanged();
        }
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            SceneObject.World.Objects.RemoveRoot(SceneObject);
        }

        Parent = parent;
        SceneObject.World.NotePictureChanged();
        if (parent != null)
        {
            if (parent._children == NoChildren)
            {
                parent._children = new List<Transform>();
            }

            parent._children.Add(this);
        }
        else
        {
            SceneObject.World.Objects.AddRoot(SceneObject);
        }

        if (keepWorldPosition)
        {
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            Position = position;
        }

        if (Rect != null)
        {
            SceneObject.World.Ui.MarkLayoutDirty(Rect);
        }

        if (wasActive != SceneObject.ActiveInHierarchy)
        {
            SceneObject.World.Lifecycle.RefreshHierarchy(SceneObject);
        }
    }

    /// <summary>Moves this among its parent's children: a later child draws over an earlier one and is hit first.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Parent?._children ?? throw new InvalidOperationException("A root object has no siblings.");
        if (!siblings.Remove(this))
        {
            return;
        }

        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        SceneObject.World.NotePictureChanged();
    }

    /// <summary>Where this stands among its parent's children, or -1 at the root.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    internal void DetachChild(Transform child) => _children.Remove(child);
}
