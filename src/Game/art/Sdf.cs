using System.Numerics;

namespace Doubledeck.Game.Art;

/// <summary>Signed distances to simple shapes, in pixels: negative inside, positive outside.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A rectangle of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from a to b with round ends, <paramref name="radius"/> thick on each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    }

    /// <summary>A closed polygon, by the even-odd rule; exact distance to its edges.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var w = p - a;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            best = MathF.Min(best, (w - (e * h)).LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * e.X / e.Y))
            {
                inside = !inside;
            }
        }

        float distance = MathF.Sqrt(best);
        return inside ? -distance : distance;
    }

    /// <summary>Part of a ring from angle <paramref name="from"/> to <paramref name="to"/> (radians, counter-clockwise on screen), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float from, float to)
    {
        var d = p - centre;
        // Screen y points down; flip it so angles turn the usual way.
        float angle = MathF.Atan2(-d.Y, d.X);
        float span = Wrap(to - from);
        if (Wrap(angle - from) <= span)
        {
            return MathF.Abs(d.Length() - radius) - (thickness / 2f);
        }

        var a = centre + (new Vector2(MathF.Cos(from), -MathF.Sin(from)) * radius);
        var b = centre + (new Vector2(MathF.Cos(to), -MathF.Sin(to)) * radius);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - (thickness / 2f);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points = 5)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            float angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            result[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        return result;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A band of the given width centred on the shape's outline.</summary>
    public static float Stroke(float d, float width) => MathF.Abs(d) - (width / 2f);

    private static float Wrap(float angle)
    {
        float full = MathF.PI * 2f;
        angle %= full;
        return angle < 0f ? angle + full : angle;
    }
}
