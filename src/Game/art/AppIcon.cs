using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>
/// The game's icon at any size, for the window and the desktop: two cards on a dark rounded square,
/// the back one tilted, the front one in the 2048 card's gold with a white star. Drawn in a 128-unit
/// square and scaled, so every size shows the same picture.
/// </summary>
public static class AppIcon
{
    private const float Design = 128f;

    private static readonly Color Ground = Color.FromHex("#1E2A44");
    private static readonly Color BackCard = Color.FromHex("#4FA3E0");
    private static readonly Color FrontTop = Color.FromHex("#F3C93A");
    private static readonly Color FrontBottom = Color.FromHex("#E3A51E");

    /// <summary>RGBA pixels, row by row from the top, of the icon <paramref name="size"/> pixels square.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        float k = size / Design;
        var canvas = new ArtCanvas(size, size);
        var centre = canvas.Centre;
        var cardHalf = new Vector2(30f, 41f) * k;
        float cardRadius = 8f * k;
        canvas.Fill(p => Sdf.RoundedBox(p, centre, new Vector2(62f * k), 26f * k), Ground);

        var backCentre = centre + (new Vector2(-13f, 4f) * k);
        float Back(Vector2 p) => Sdf.RoundedBox(Rotate(p, backCentre, -0.28f), backCentre, cardHalf, cardRadius);
        canvas.Fill(Back, BackCard);

        var frontCentre = centre + (new Vector2(13f, 2f) * k);
        float Front(Vector2 p) => Sdf.RoundedBox(Rotate(p, frontCentre, 0.12f), frontCentre, cardHalf, cardRadius);
        // A dark edge keeps the front card apart from the back one even at 16 pixels.
        canvas.Fill(p => Front(p) - (2.5f * k), Ground);
        float top = frontCentre.Y - cardHalf.Y, height = cardHalf.Y * 2f;
        canvas.Fill(Front, (_, y) => Color.Lerp(FrontTop, FrontBottom, (y - top) / height));
        var star = Sdf.StarPoints(frontCentre + (new Vector2(0f, 2f) * k), 20f * k, 8.5f * k);
        canvas.Fill(p => Sdf.Polygon(Rotate(p, frontCentre, 0.12f), star), Color.White);
        canvas.SetFringe(Ground);
        return canvas.ToPixels();
    }

    /// <summary>The point turned by <paramref name="angle"/> radians about <paramref name="pivot"/>: a shape drawn at the turned point appears turned the other way.</summary>
    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float angle)
    {
        var d = p - pivot;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }
}
