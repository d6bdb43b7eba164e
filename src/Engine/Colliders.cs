using System.Numerics;

namespace Doubledeck.Engine;

/// <summary>The 2D point query.</summary>
public static class Colliders
{
    /// <summary>The active collider at a world point nearest the viewer (smallest z), or null.</summary>
    public static BoxCollider2D? At(World world, Vector2 worldPoint)
    {
        BoxCollider2D? best = null;
        float bestZ = float.MaxValue;
        var colliders = world.Objects.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var box = colliders[i];
            if (box.IsActiveAndEnabled && box.Contains(worldPoint))
            {
                float z = box.Transform.Position.Z;
                if (z < bestZ)
                {
                    bestZ = z;
                    best = box;
                }
            }
        }

        return best;
    }
}
