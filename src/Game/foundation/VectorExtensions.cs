/*
 * Builds new vectors from old ones and finds where a point lies nearest to a segment starting at
 * the origin. The shorter nearest-point overloads discard outputs of the full one, which uses
 * Angle to choose between the two ends and the inside of the segment.
 */
using System.Numerics;

namespace Doubledeck.Game.Foundation;

/// <summary>Copies of vectors with components replaced, and a few small geometric helpers.</summary>
public static class VectorExtensions
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public static Vector3 WithX(this Vector3 vec, float x) => new(x, vec.Y, vec.Z);

    public static Vector3 WithY(this Vector3 vec, float y) => new(vec.X, y, vec.Z);

    public static Vector3 WithZ(this Vector3 vec, float z) => new(vec.X, vec.Y, z);

    public static Vector2 WithX(this Vector2 vec, float x) => new(x, vec.Y);

    public static Vector2 WithY(this Vector2 vec, float y) => new(vec.X, y);

    public static Vector3 WithXY(this Vector3 vec, float x, float y) => new(x, y, vec.Z);

    public static Vector3 WithXZ(this Vector3 vec, float x, float z) => new(x, vec.Y, z);

    public static Vector3 WithYZ(this Vector3 vec, float y, float z) => new(vec.X, y, z);

    public static Vector2 ToXZ(this Vector3 vec) => new(vec.X, vec.Z);

    /// <summary>
    /// Undoes ToXZ, with the height supplied: (3, 4) becomes (3, y, 4).
    /// </summary>
    public static Vector3 ToXZtoXYZ(this Vector2 vec, float y = 0f) => new(vec.X, y, vec.Y);

    /// <summary>
    /// The vector serves as a range, X the minimum and Y the maximum: with (2, 5), 1 gives 2 and 7
    /// gives 5.
    /// </summary>
    public static float Clamp(this Vector2 vec, float val)
    {
        if (val < vec.X)
        {
            return vec.X;
        }

        return val > vec.Y ? vec.Y : val;
    }

    public static Vector2 GetNearestPointToVector(this Vector2 vec, Vector2 point) => GetNearestPointToVector(vec, point, out _, out _);

    public static Vector2 GetNearestPointToVector(this Vector2 vec, Vector2 point, out float distance) => GetNearestPointToVector(vec, point, out distance, out _);

    /// <summary>The point of the segment from the origin to <paramref name="vec"/> nearest to <paramref name="point"/>.</summary>
    public static Vector2 GetNearestPointToVector(this Vector2 vec, Vector2 point, out float distance, out bool endNearest)
    {
        // At 90 degrees or more the point projects onto or behind the origin, so that end is
        // nearest.
        if (Angle(vec, point) >= 90f)
        {
            distance = point.Length();
            endNearest = true;
            return Vector2.Zero;
        }

        // The same test seen from the far end: for vec (10, 0) and point (12, 3) the angle exceeds
        // 90, giving vec.
        if (Angle(point - vec, -vec) >= 90f)
        {
            distance = (point - vec).Length();
            endNearest = true;
            return vec;
        }

        // Inside the segment, a right triangle has the point's length as hypotenuse: vec (10, 0)
        // and point (3, 4) give distance 4 and (3, 0).
        float a = Angle(vec, point) * DegreesToRadians;
        distance = MathF.Sin(a) * point.Length();
        endNearest = false;
        return Vector2.Normalize(vec) * (point.Length() * MathF.Cos(a));
    }

    /// <summary>The unsigned angle in degrees (0..180); 0 when either vector is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the quotient just past 1, where Acos would return NaN.
        float dot = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) / DegreesToRadians;
    }
}
