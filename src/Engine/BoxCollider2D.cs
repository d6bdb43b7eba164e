using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>An axis-aligned box in the x, y plane, sized in its object's local units, found by <see cref="Colliders.At"/>.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public bool Contains(Vector2 worldPoint)
    {
        var scale = Transform.LossyScale;
        var centre = Transform.Position;
        float halfWidth = MathF.Abs(Size.X * scale.X) / 2f;
        float halfHeight = MathF.Abs(Size.Y * scale.Y) / 2f;
        float cx = centre.X + (Offset.X * scale.X);
        float cy = centre.Y + (Offset.Y * scale.Y);
        return MathF.Abs(worldPoint.X - cx) <= halfWidth && MathF.Abs(worldPoint.Y - cy) <= halfHeight;
    }
}
