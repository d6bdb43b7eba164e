using System.Numerics;
using Doubledeck.Engine;

/// <summary>
/// The game's own icon, for the window and the desktop: two cards fanned on the night-blue tile of
/// the board, the front one a star card. Drawn at each asked size, so small icons stay crisp.
/// </summary>
internal static class IconArt
{
    /// <summary>Not among the registered assets: each size is its own picture.</summary>
    private const string Name = "WindowIcon";

    public static Sprite Icon(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var canvas = new ArtCanvas(size, size);
        float s = size / 128f;
        var c = canvas.Centre;
        var tileTop = Color.FromHex("#262D4A");
        var tileBottom = Color.FromHex("#111320");
        canvas.Fill(p => Sdf.RoundedBox(p, c, new Vector2(60f * s), 22f * s), (_, y) => Color.Lerp(tileTop, tileBottom, y / size));

        var cardHalf = new Vector2(26f * s, 36f * s);
        float radius = 7f * s;
        var back = Card(c + new Vector2(-13f * s, -3f * s), cardHalf, -0.22f);
        var front = Card(c + new Vector2(12f * s, 6f * s), cardHalf, 0.14f);
        canvas.Fill(p => back(p, radius), GameArt.FaceColors[0]);
        canvas.Fill(p => front(p, radius) - (2.5f * s), new Color(0f, 0f, 0f, 0.35f), 4f * s);
        var warmTop = Color.FromHex("#FFF9E6");
        var warmBottom = Color.FromHex("#FFE7A6");
        canvas.Fill(p => front(p, radius), (_, y) => Color.Lerp(warmTop, warmBottom, y / size));
        var star = Sdf.StarPoints(c + new Vector2(12f * s, 8f * s), 21f * s, 9f * s);
        canvas.Fill(p => Sdf.Polygon(p, star), Color.FromHex("#F29D12"));
        canvas.SetFringe(tileBottom);
        return canvas.ToSprite(Name, size);
    }

    /// <summary>A card's rounded body turned by <paramref name="angle"/> radians about its centre.</summary>
    private static Func<Vector2, float, float> Card(Vector2 centre, Vector2 half, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return (p, radius) =>
        {
            var d = p - centre;
            var local = new Vector2((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos));
            return Sdf.RoundedBox(local, Vector2.Zero, half, radius);
        };
    }
}
