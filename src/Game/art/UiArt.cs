/*
 * Builds the sprites of the UI by filling canvases from the signed distance functions of Sdf,
 * where a pixel is inside a shape when its value is negative. Plain icons hand a distance function
 * to Icon, which fills it once in white; the frames, coin and guide arrow fill their own canvases,
 * some in layers, where a later fill covers an earlier one. Shapes are joined with Union, cut with
 * Subtract, and grown with rounded corners by taking a constant off the distance. The methods
 * share only constants and the Cone outline, so they can be called in any order.
 */
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>
/// The UI's pictures. Faces and bars are white, to be tinted by the image colour, and leave their
/// corners to a nine-slice border; icons are white shapes on 128 × 128 pixels, the coin excepted.
/// </summary>
internal static class UiArt
{
    private const float Ppu = GameArt.UiPixelsPerUnit;
    /// <summary>
    /// Icon shapes use absolute pixel positions on this grid, with (64, 64) as the middle, so a new
    /// size here would not scale them.
    /// </summary>
    private const int IconSize = 128;

    public static Sprite Panel()
    {
        var canvas = new ArtCanvas(96, 96);
        // Half size 46 about the centre at 48 leaves a clear margin of 2 pixels on each side.
        canvas.Fill(p => Sdf.RoundedBox(p, canvas.Centre, new Vector2(46f), 28f), Color.White);
        return canvas.ToSprite(ArtNames.Panel, Ppu);
    }

    public static Sprite ButtonFace()
    {
        var canvas = new ArtCanvas(96, 96);
        var c = canvas.Centre;
        // The grey base spans y 8 to 94 and the face drawn over it y 4 to 88, so a 6 pixel lip
        // shows at the bottom. The base must be filled first.
        canvas.Fill(p => Sdf.RoundedBox(p, c + new Vector2(0, 3f), new Vector2(46f, 43f), 24f), Grey(0.7f));
        canvas.Fill(p => Sdf.RoundedBox(p, c - new Vector2(0, 2f), new Vector2(46f, 42f), 24f), (_, y) => Grey(1f - (0.07f * (y / 96f))));
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.ButtonFace, Ppu);
    }

    public static Sprite Badge()
    {
        var canvas = new ArtCanvas(96, 64);
        canvas.Fill(p => Sdf.RoundedBox(p, canvas.Centre, new Vector2(46f, 30f), 20f), Color.White);
        return canvas.ToSprite(ArtNames.Badge, Ppu);
    }

    /// <summary>The keyboard focus: a bright rounded outline with a dark edge inside, so it shows on light and dark buttons alike.</summary>
    public static Sprite FocusRing()
    {
        var canvas = new ArtCanvas(96, 96);
        var c = canvas.Centre;
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, new Vector2(42f), 26f), 8f), Color.White);
        // Along the straight sides the white band lies 38 to 46 pixels from the centre and the
        // dark one 35 to 38, so they meet with no gap.
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, new Vector2(36.5f), 21f), 3f), new Color(0.05f, 0.07f, 0.12f, 0.85f));
        return canvas.ToSprite(ArtNames.FocusRing, Ppu);
    }

    /// <summary>
    /// The caller gives the name, so one shape can serve several bars. The radius equals half the
    /// height, which makes the ends half circles.
    /// </summary>
    public static Sprite Bar(string name)
    {
        var canvas = new ArtCanvas(64, 32);
        canvas.Fill(p => Sdf.RoundedBox(p, canvas.Centre, new Vector2(31f, 15f), 15f), Color.White);
        return canvas.ToSprite(name, Ppu);
    }

    public static Sprite IconMenu() => Icon(ArtNames.IconMenu, p => Sdf.Union(
        Sdf.Capsule(p, new Vector2(30, 40), new Vector2(98, 40), 7f),
        Sdf.Union(Sdf.Capsule(p, new Vector2(30, 64), new Vector2(98, 64), 7f), Sdf.Capsule(p, new Vector2(30, 88), new Vector2(98, 88), 7f))));

    public static Sprite IconPlay()
    {
        // Taking 6 off the distance grows the triangle by 6 pixels and rounds its corners: x 48 to
        // 94 becomes 42 to 100.
        Vector2[] triangle = [new(48, 36), new(48, 92), new(94, 64)];
        return Icon(ArtNames.IconPlay, p => Sdf.Polygon(p, triangle) - 6f);
    }

    /// <summary>The play triangle turned to point left, for a step back.</summary>
    public static Sprite IconBack()
    {
        // Mirrors the play triangle about x = 64, so 48 becomes 80 and 94 becomes 34. The points'
        // winding does not matter under the even-odd rule.
        Vector2[] triangle = [new(80, 36), new(34, 64), new(80, 92)];
        return Icon(ArtNames.IconBack, p => Sdf.Polygon(p, triangle) - 6f);
    }

    public static Sprite IconLock() => Icon(ArtNames.IconLock, p =>
    {
        float body = Sdf.RoundedBox(p, new Vector2(64, 82), new Vector2(34, 26), 8f);
        // Angles 0 to pi give the upper half ring. The legs stand at 64 ± 21, its ends, with
        // radius 5.5, half its thickness, and run down to y 64, past the body's top at 56.
        float shackle = Sdf.Union(
            Sdf.Arc(p, new Vector2(64, 54), 21f, 11f, 0f, MathF.PI),
            Sdf.Union(Sdf.Capsule(p, new Vector2(43, 54), new Vector2(43, 64), 5.5f), Sdf.Capsule(p, new Vector2(85, 54), new Vector2(85, 64), 5.5f)));
        float keyhole = Sdf.Union(Sdf.Circle(p, new Vector2(64, 78), 7f), Sdf.Capsule(p, new Vector2(64, 78), new Vector2(64, 92), 3.5f));
        // The keyhole is cut from the finished union; cut from one part only, another part could
        // fill it again.
        return Sdf.Subtract(Sdf.Union(body, shackle), keyhole);
    });

    public static Sprite IconVideo()
    {
        // Grown by 3, the lens point reaches x 83, inside the body's right edge at 88, so the two
        // join.
        Vector2[] lens = [new(86, 64), new(112, 42), new(112, 86)];
        return Icon(ArtNames.IconVideo, p => Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(52, 64), new Vector2(36, 26), 10f),
            Sdf.Polygon(p, lens) - 3f));
    }

    /// <summary>
    /// The waves open to the right, 0.85 radians either side of angle 0; Arc wraps its angles, so a
    /// negative start works.
    /// </summary>
    public static Sprite IconSoundOn() => Icon(ArtNames.IconSoundOn, p => Sdf.Union(
        Speaker(p),
        Sdf.Union(
            Sdf.Arc(p, new Vector2(58, 64), 20f, 8f, -0.85f, 0.85f),
            Sdf.Arc(p, new Vector2(58, 64), 36f, 8f, -0.85f, 0.85f))));

    public static Sprite IconSoundOff() => Icon(ArtNames.IconSoundOff, p => Sdf.Union(
        Speaker(p),
        Sdf.Union(
            Sdf.Capsule(p, new Vector2(78, 48), new Vector2(106, 80), 5f),
            Sdf.Capsule(p, new Vector2(78, 80), new Vector2(106, 48), 5f))));

    /// <summary>
    /// Shared by both sound icons through Speaker, so a change to these points alters both.
    /// </summary>
    private static readonly Vector2[] Cone = [new(34, 50), new(58, 30), new(58, 98), new(34, 78)];

    private static float Speaker(Vector2 p) => Sdf.Union(
        Sdf.RoundedBox(p, new Vector2(28, 64), new Vector2(10, 14), 3f),
        Sdf.Polygon(p, Cone) - 2f);

    public static Sprite IconStar()
    {
        // A five-point star reaches 52 up but only about 42 down, so its centre sits 4 below the
        // middle: grown by 3, it spans about y 13 to 113.
        var star = Sdf.StarPoints(new Vector2(64, 68), 52f, 22f);
        return Icon(ArtNames.IconStar, p => Sdf.Polygon(p, star) - 3f);
    }

    public static Sprite IconBomb()
    {
        var spark = Sdf.StarPoints(new Vector2(102, 24), 15f, 6f, 6);
        // The neck ends at (82, 48), where the thinner fuse starts, so the two stay joined.
        return Icon(ArtNames.IconBomb, p => Sdf.Union(
            Sdf.Union(Sdf.Circle(p, new Vector2(56, 76), 36f), Sdf.Capsule(p, new Vector2(72, 58), new Vector2(82, 48), 9f)),
            Sdf.Union(Sdf.Capsule(p, new Vector2(82, 48), new Vector2(94, 34), 3.5f), Sdf.Polygon(p, spark))));
    }

    public static Sprite IconClose() => Icon(ArtNames.IconClose, p => Sdf.Union(
        Sdf.Capsule(p, new Vector2(36, 36), new Vector2(92, 92), 9f),
        Sdf.Capsule(p, new Vector2(36, 92), new Vector2(92, 36), 9f)));

    public static Sprite IconHome()
    {
        Vector2[] roof = [new(64, 22), new(110, 62), new(18, 62)];
        // The door reaches y 114, beyond the walls' bottom at 108, so it opens through the base
        // and its lower rounded corners fall outside the house.
        return Icon(ArtNames.IconHome, p => Sdf.Subtract(
            Sdf.Union(Sdf.Polygon(p, roof) - 3f, Sdf.RoundedBox(p, new Vector2(64, 82), new Vector2(30, 26), 4f)),
            Sdf.RoundedBox(p, new Vector2(64, 98), new Vector2(9, 16), 3f)));
    }

    public static Sprite IconCoin()
    {
        var canvas = new ArtCanvas(IconSize, IconSize);
        var c = canvas.Centre;
        var rim = Color.FromHex("#C98A12");
        var light = Color.FromHex("#FFDD5C");
        var deep = Color.FromHex("#F0A820");
        canvas.Fill(p => Sdf.Circle(p, c, 54f), rim);
        // The face spans y 18 to 110, so (y - 18) / 92 runs from 0 at its top to 1 at its bottom.
        // The rim disc beneath shows as an 8 pixel ring.
        canvas.Fill(p => Sdf.Circle(p, c, 46f), (_, y) => Color.Lerp(light, deep, (y - 18f) / 92f));
        canvas.Fill(p => Sdf.Stroke(Sdf.Circle(p, c, 35f), 4f), rim);
        var star = Sdf.StarPoints(c + new Vector2(0, 2f), 21f, 9f);
        canvas.Fill(p => Sdf.Polygon(p, star), rim);
        canvas.SetFringe(rim);
        return canvas.ToSprite(ArtNames.IconCoin, Ppu);
    }

    public static Sprite IconRestart()
    {
        var centre = new Vector2(64, 64);
        const float radius = 36f;
        const float end = 0.35f;
        // This point lies on the ring at angle end; the arrowhead's real point is 20 pixels
        // further on.
        var tip = centre + (new Vector2(MathF.Cos(end), -MathF.Sin(end)) * radius);
        var radial = new Vector2(MathF.Cos(end), -MathF.Sin(end));
        // The ring's tangent in the direction of falling angle, clockwise on screen, so the arrow
        // points that way.
        var along = new Vector2(MathF.Sin(end), MathF.Cos(end));
        Vector2[] head = [tip + (along * 20f), tip - (along * 4f) + (radial * 18f), tip - (along * 4f) - (radial * 18f)];
        return Icon(ArtNames.IconRestart, p => Sdf.Union(
            Sdf.Arc(p, centre, radius, 12f, end + 0.25f, end + 5.2f),
            Sdf.Polygon(p, head) - 1.5f));
    }

    /// <summary>
    /// The bars all end at y 100, 3 pixels above the base line's upper edge; to change a bar's
    /// height, keep centre y plus half height at 100.
    /// </summary>
    public static Sprite IconChart() => Icon(ArtNames.IconChart, p => Sdf.Union(
        Sdf.Capsule(p, new Vector2(20, 108), new Vector2(108, 108), 5f),
        Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(36, 80), new Vector2(11, 20), 4f),
            Sdf.Union(Sdf.RoundedBox(p, new Vector2(64, 68), new Vector2(11, 32), 4f), Sdf.RoundedBox(p, new Vector2(92, 56), new Vector2(11, 44), 4f)))));

    public static Sprite IconHint()
    {
        Vector2[] neck = [new(44, 64), new(84, 64), new(76, 88), new(52, 88)];
        // The two base strips span y 92 to 100 and 104 to 112, leaving 4 pixel gaps below the neck
        // and between them.
        return Icon(ArtNames.IconHint, p => Sdf.Union(
            Sdf.Union(Sdf.Circle(p, new Vector2(64, 50), 30f), Sdf.Polygon(p, neck)),
            Sdf.Union(Sdf.RoundedBox(p, new Vector2(64, 96), new Vector2(13, 4f), 3f), Sdf.RoundedBox(p, new Vector2(64, 108), new Vector2(9, 4f), 3f))));
    }

    /// <summary>The guide's pointer: an arrow pointing down at what it shows, on a dark rim so it reads over any card.</summary>
    public static Sprite GuideArrow()
    {
        Vector2[] arrow = [new(64, 116), new(22, 66), new(48, 66), new(48, 12), new(80, 12), new(80, 66), new(106, 66)];
        var canvas = new ArtCanvas(IconSize, IconSize);
        // The dark shape is 5 pixels larger all round and goes first, so it remains as a rim once
        // the white arrow covers its middle.
        canvas.Fill(p => Sdf.Polygon(p, arrow) - 5f, new Color(0.05f, 0.07f, 0.12f, 0.9f), 3f);
        canvas.Fill(p => Sdf.Polygon(p, arrow), Color.White);
        return canvas.ToSprite(ArtNames.GuideArrow, Ppu);
    }

    /// <summary>
    /// The shape takes a point in canvas pixels and returns its distance, negative inside.
    /// </summary>
    private static Sprite Icon(string name, Func<Vector2, float> shape)
    {
        var canvas = new ArtCanvas(IconSize, IconSize);
        canvas.Fill(shape, Color.White);
        return canvas.ToSprite(name, Ppu);
    }

    private static Color Grey(float v) => new(v, v, v, 1f);
}
