/*
 * Builds a new vector from the given one with a single component swapped, leaving the caller's own
 * vector as it was.
 */
using System.Numerics;

namespace Doubledeck.Game.Foundation;

/// <summary>Copies of vectors with one component replaced.</summary>
public static class VectorExtensions
{
    public static Vector3 WithY(this Vector3 vec, float y) => new(vec.X, y, vec.Z);

    public static Vector3 WithZ(this Vector3 vec, float z) => new(vec.X, vec.Y, z);

    public static Vector3 WithX(this Vector3 vec, float x) => new(x, vec.Y, vec.Z);
}
