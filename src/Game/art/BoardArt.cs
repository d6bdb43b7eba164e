/*
 * Paints the board's sprites in code by layering signed-distance shapes on a canvas. GameArt holds
 * the public methods as makers and calls one when its asset is first needed. Each builds its own
 * ArtCanvas, fills it from the back layer to the front and returns it as a sprite under its
 * ArtNames name; most also choose the colour of the fully transparent pixels. Two makers can run
 * at once on different threads, so the class shares only read-only sizes and keeps its working
 * state in the local canvas. Lengths are in pixels, usually world units times Ppu, and y grows
 * downwards.
 */
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Art;

/// <summary>The board's pictures: card faces and layers, the empty places, holders, the bomb slot and the backdrop.</summary>
internal static class BoardArt
{
    private const float Ppu = GameArt.BoardPixelsPerUnit;
    /// <summary>
    /// Half the card body in pixels, as Sdf.RoundedBox takes half extents: 1.1 × 154 / 2 = 84.7
    /// across and 1.5 × 154 / 2 = 115.5 down.
    /// </summary>
    private static readonly Vector2 CardHalf = new(GameArt.CardWidth * Ppu / 2f, GameArt.CardHeight * Ppu / 2f);
    private static readonly float CardRadius = 0.13f * Ppu;

    /// <summary>The card canvas: the body plus a transparent margin for the edge and the shadow.</summary>
    private static ArtCanvas CardCanvas() => new(Even((GameArt.CardWidth + 0.24f) * Ppu), Even((GameArt.CardHeight + 0.24f) * Ppu));

    /// <summary>
    /// Nearly white, running from 1 at the top edge of the body to 0.92 at the bottom.
    /// </summary>
    public static Sprite CardFace()
    {
        var canvas = CardCanvas();
        var c = canvas.Centre;
        float top = c.Y - CardHalf.Y, height = CardHalf.Y * 2f;
        // The clamp holds the grey between 0.92 and 1, even for a row that falls outside the body.
        canvas.Fill(p => Sdf.RoundedBox(p, c, CardHalf, CardRadius), (_, y) => Grey(1f - (0.08f * Math.Clamp((y - top) / height, 0f, 1f))));
        // A faint lighter band along the top edge gives the face some thickness.
        canvas.Fill(p => Sdf.Intersect(Sdf.RoundedBox(p, c, CardHalf, CardRadius), -Sdf.RoundedBox(p, c + new Vector2(0, 3f), CardHalf, CardRadius)), new Color(1f, 1f, 1f, 0.6f));
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.CardFace, Ppu);
    }

    /// <summary>
    /// The shadow and the thickness under a card, on the same canvas size as the face so that the
    /// two line up when drawn at one place.
    /// </summary>
    public static Sprite CardBack()
    {
        var canvas = CardCanvas();
        var c = canvas.Centre;
        // The shadow must fit in the margin or it is cut off straight. It sits 9.24 pixels low and
        // its soft edge reaches 7.7 further, 16.94 in all, while the canvas leaves 18.5 below the
        // body.
        canvas.Fill(p => Sdf.RoundedBox(p, c + new Vector2(0, 0.06f * Ppu), CardHalf, CardRadius), new Color(0f, 0f, 0f, 0.45f), 0.1f * Ppu);
        // Shifted 5.39 pixels down, so a grey strip of that height shows below a face laid over
        // it.
        canvas.Fill(p => Sdf.RoundedBox(p, c + new Vector2(0, 0.035f * Ppu), CardHalf, CardRadius), Grey(0.62f));
        // Without this the fringe would stay black, the colour of the first fill, and smooth
        // sampling would darken the edges.
        canvas.SetFringe(Grey(0.62f));
        return canvas.ToSprite(ArtNames.CardBack, Ppu);
    }

    public static Sprite CardStar()
    {
        var canvas = CardCanvas();
        var c = canvas.Centre;
        float top = c.Y - CardHalf.Y, height = CardHalf.Y * 2f;
        var warmTop = Color.FromHex("#FFF9E6");
        var warmBottom = Color.FromHex("#FFE7A6");
        canvas.Fill(p => Sdf.RoundedBox(p, c, CardHalf, CardRadius), (_, y) => Color.Lerp(warmTop, warmBottom, (y - top) / height));
        var star = Sdf.StarPoints(c + new Vector2(0, 0.05f * Ppu), 0.42f * Ppu, 0.18f * Ppu);
        var gold = Color.FromHex("#FFD43F");
        var amber = Color.FromHex("#F29D12");
        float starTop = c.Y - (0.4f * Ppu), starHeight = 0.8f * Ppu;
        // Taking 3 from the distance grows the star by 3 pixels, which leaves a brown rim once the
        // gold star is painted over it.
        canvas.Fill(p => Sdf.Polygon(p, star) - 3f, Color.FromHex("#C9800E"));
        canvas.Fill(p => Sdf.Polygon(p, star), (_, y) => Color.Lerp(gold, amber, (y - starTop) / starHeight));
        // Small twinkles in the top strip, where numbered cards show their value.
        var left = Sdf.StarPoints(new Vector2(c.X - (0.3f * Ppu), top + (0.2f * Ppu)), 0.08f * Ppu, 0.035f * Ppu, 4);
        var right = Sdf.StarPoints(new Vector2(c.X + (0.3f * Ppu), top + (0.2f * Ppu)), 0.08f * Ppu, 0.035f * Ppu, 4);
        canvas.Fill(p => Sdf.Union(Sdf.Polygon(p, left), Sdf.Polygon(p, right)), amber);
        canvas.SetFringe(warmTop);
        return canvas.ToSprite(ArtNames.CardStar, Ppu);
    }

    public static Sprite BombMark()
    {
        int size = Even(0.86f * Ppu);
        var canvas = new ArtCanvas(size, size);
        // The bomb is laid out in a square of 132 units, and u turns those into pixels. Here size
        // is 134 (132.44 rounded up to even), so u is about 1.015. Multiply new coordinates by u
        // too, or they drift when the density changes.
        float u = size / 132f;
        var body = new Vector2(60f * u, 76f * u);
        float radius = 38f * u;
        var fuseStart = new Vector2(88f * u, 46f * u);
        var fuseEnd = new Vector2(101f * u, 29f * u);
        var outline = new Color(1f, 1f, 1f, 0.95f);
        canvas.Fill(p => Sdf.Union(Sdf.Circle(p, body, radius + (4f * u)), Sdf.Capsule(p, body, fuseStart, 12f * u)), outline);
        canvas.Fill(p => Sdf.Capsule(p, fuseStart, fuseEnd, 3.5f * u), Color.FromHex("#8A6A45"));
        // The cap starts about 29.5 units from the body's centre, inside its radius of 38, so the
        // body has to be painted afterwards to hide that end.
        canvas.Fill(p => Sdf.Capsule(p, body + ((fuseStart - body) * 0.72f), body + ((fuseStart - body) * 0.95f), 8f * u), Color.FromHex("#4A4A55"));
        // The shade darkens away from a point up and to the left. The far rim is about 57.8 units
        // from that point and the divisor is 60.8, so the blend stays below 1.
        canvas.Fill(p => Sdf.Circle(p, body, radius), (x, y) => Color.Lerp(Color.FromHex("#3A3A48"), Color.FromHex("#15151C"), Vector2.Distance(new Vector2(x, y), body - new Vector2(14f * u)) / (radius * 1.6f)));
        canvas.Fill(p => Sdf.Circle(p, body - new Vector2(14f * u, 14f * u), 8f * u), new Color(1f, 1f, 1f, 0.55f), 6f * u);
        var spark = Sdf.StarPoints(fuseEnd + new Vector2(3f * u, -3f * u), 17f * u, 6f * u, 6);
        canvas.Fill(p => Sdf.Polygon(p, spark), Color.FromHex("#FF9F1C"));
        canvas.Fill(p => Sdf.Circle(p, fuseEnd + new Vector2(3f * u, -3f * u), 5f * u), Color.FromHex("#FFF3B0"));
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.BombMark, Ppu);
    }

    /// <summary>
    /// Only translucent white, so the backdrop shows through. Where the border lies over the fill
    /// the alphas combine: 0.28 + 0.07 × 0.72 is about 0.33.
    /// </summary>
    public static Sprite StackPlace()
    {
        var canvas = CardCanvas();
        var c = canvas.Centre;
        canvas.Fill(p => Sdf.RoundedBox(p, c, CardHalf, CardRadius), new Color(1f, 1f, 1f, 0.07f));
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, CardHalf - new Vector2(2f), CardRadius), 3f), new Color(1f, 1f, 1f, 0.28f));
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.StackPlace, Ppu);
    }

    public static Sprite Highlight()
    {
        var canvas = new ArtCanvas(Even((GameArt.CardWidth + 0.4f) * Ppu), Even((GameArt.CardHeight + 0.4f) * Ppu));
        var c = canvas.Centre;
        var glow = Color.FromHex("#7CC8F5");
        // The box and its corner radius both grow by 7 pixels, which keeps the ring at an even
        // distance from the card around the corners too.
        var half = CardHalf + new Vector2(7f);
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, half, CardRadius + 7f), 6f), new Color(glow.R, glow.G, glow.B, 0.55f), 0.12f * Ppu);
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, half, CardRadius + 7f), 5f), glow);
        canvas.SetFringe(glow);
        return canvas.ToSprite(ArtNames.Highlight, Ppu);
    }

    /// <summary>The hint's ring: white, to be tinted, with a wide soft glow so it reads from across the board.</summary>
    public static Sprite HintGlow()
    {
        // The margin is wider than the card canvas's because the glow below fades over 19.25
        // pixels beyond its stroke; a smaller one would clip it.
        var canvas = new ArtCanvas(Even((GameArt.CardWidth + 0.6f) * Ppu), Even((GameArt.CardHeight + 0.6f) * Ppu));
        var c = canvas.Centre;
        var half = CardHalf + new Vector2(9f);
        canvas.Fill(p => Sdf.RoundedBox(p, c, half, CardRadius + 9f), new Color(1f, 1f, 1f, 0.16f));
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, half, CardRadius + 9f), 14f), new Color(1f, 1f, 1f, 0.5f), 0.25f * Ppu);
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, half, CardRadius + 9f), 9f), Color.White);
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.HintGlow, Ppu);
    }

    public static Sprite HolderMark()
    {
        var (canvas, half) = HolderCanvas();
        var c = canvas.Centre;
        float radius = 0.08f * Ppu;
        // Offset 3 plus half the softness, 4, reaches 7 pixels below the mark, within the 10.2
        // that HolderCanvas leaves there.
        canvas.Fill(p => Sdf.RoundedBox(p, c + new Vector2(0, 3f), half, radius), new Color(0f, 0f, 0f, 0.35f), 8f);
        float top = c.Y - half.Y, height = half.Y * 2f;
        canvas.Fill(p => Sdf.RoundedBox(p, c, half, radius), (_, y) => Grey(1f - (0.12f * Math.Clamp((y - top) / height, 0f, 1f))));
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.HolderMark, Ppu);
    }

    public static Sprite HolderPlace()
    {
        var (canvas, half) = HolderCanvas();
        var c = canvas.Centre;
        float radius = 0.08f * Ppu;
        canvas.Fill(p => Sdf.RoundedBox(p, c, half, radius), new Color(1f, 1f, 1f, 0.09f));
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, half - new Vector2(1f), radius), 2f), new Color(1f, 1f, 1f, 0.14f));
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.HolderPlace, Ppu);
    }

    /// <summary>
    /// Shared by the mark and its empty place, so both sprites have the same size and body and can
    /// replace each other without a shift.
    /// </summary>
    private static (ArtCanvas Canvas, Vector2 Half) HolderCanvas()
    {
        var canvas = new ArtCanvas(Even((GameArt.HolderWidth + 0.12f) * Ppu), Even((GameArt.HolderHeight + 0.12f) * Ppu));
        return (canvas, new Vector2(GameArt.HolderWidth * Ppu / 2f, GameArt.HolderHeight * Ppu / 2f));
    }

    public static Sprite BombSlot()
    {
        var canvas = CardCanvas();
        var c = canvas.Centre;
        // Reaches 7.7 + 6.93 = 14.63 pixels below the body, inside the 18.5 pixel margin.
        canvas.Fill(p => Sdf.RoundedBox(p, c + new Vector2(0, 0.05f * Ppu), CardHalf, CardRadius), new Color(0f, 0f, 0f, 0.4f), 0.09f * Ppu);
        float top = c.Y - CardHalf.Y, height = CardHalf.Y * 2f;
        var upper = Color.FromHex("#474D5E");
        var lower = Color.FromHex("#33374A");
        canvas.Fill(p => Sdf.RoundedBox(p, c, CardHalf, CardRadius), (_, y) => Color.Lerp(upper, lower, (y - top) / height));
        canvas.Fill(p => Sdf.Stroke(Sdf.RoundedBox(p, c, CardHalf - new Vector2(1.5f), CardRadius), 3f), Color.FromHex("#5E6780"));
        canvas.SetFringe(upper);
        return canvas.ToSprite(ArtNames.BombSlot, Ppu);
    }

    public static Sprite Particle()
    {
        var canvas = new ArtCanvas(32, 32);
        var c = canvas.Centre;
        canvas.Fill(p => Sdf.Circle(p, c, 13f), Color.White, 4f);
        // The density is 160, not Ppu, which makes the 32 pixels 0.2 world units wide. No fringe
        // is set because the first fill has already made it white.
        return canvas.ToSprite(ArtNames.Particle, 32f / 0.2f);
    }

    public static Sprite Background()
    {
        const int width = 32, height = 256;
        var top = Color.FromHex("#262D4A");
        var bottom = Color.FromHex("#111320");
        var canvas = new ArtCanvas(width, height);
        // A distance of -1000 is deep inside the shape for each pixel, so the whole canvas is
        // opaque. The colour changes only with y, which is why 32 columns are enough.
        canvas.Fill(_ => -1000f, (_, y) => Color.Lerp(top, bottom, y / height));
        // The density follows from the height, about 20.6 pixels per unit, so the sprite stands
        // exactly BackgroundHeight tall.
        return canvas.ToSprite(ArtNames.Background, height / GameArt.BackgroundHeight);
    }

    /// <summary>
    /// A white mark, one per value, for the colour-blind palette: a circle, a triangle, a square, a
    /// diamond, a crescent, two dots, a star, a plus, a ring, a cross and a bar, so no two values
    /// rely on colour alone.
    /// </summary>
    public static Sprite CardShape(int index)
    {
        int size = Even(0.5f * Ppu);
        var canvas = new ArtCanvas(size, size);
        var c = canvas.Centre;
        // With a size of 78 this is 31.2, while the canvas reaches 39 from its centre; the rest
        // leaves room for the larger shapes and the dark edge.
        float r = size * 0.4f;
        // Index 10 takes the last arm, the bar. An index outside the palette lands there too, but
        // then fails at ArtNames.CardShape below, so a new value needs both an arm here and a
        // higher ValueCount.
        Func<Vector2, float> shape = index switch
        {
            0 => p => Sdf.Circle(p, c, r * 0.85f),
            1 => Regular(c, r * 1.05f, 3, -MathF.PI / 2f),
            2 => p => Sdf.RoundedBox(p, c, new Vector2(r * 0.75f), 2f),
            3 => Regular(c, r, 4, -MathF.PI / 2f),
            4 => p => Sdf.Subtract(Sdf.Circle(p, c, r * 0.9f), Sdf.Circle(p, c + new Vector2(r * 0.45f, -r * 0.3f), r * 0.75f)),
            5 => p => Sdf.Union(Sdf.Circle(p, c - new Vector2(0f, r * 0.5f), r * 0.38f), Sdf.Circle(p, c + new Vector2(0f, r * 0.5f), r * 0.38f)),
            6 => p => Sdf.Polygon(p, Sdf.StarPoints(c, r * 1.05f, r * 0.45f)),
            7 => p => Sdf.Union(Sdf.RoundedBox(p, c, new Vector2(r * 0.9f, r * 0.3f), 2f), Sdf.RoundedBox(p, c, new Vector2(r * 0.3f, r * 0.9f), 2f)),
            8 => p => Sdf.Stroke(Sdf.Circle(p, c, r * 0.7f), r * 0.35f),
            9 => p => Sdf.Union(Sdf.Capsule(p, c - new Vector2(r * 0.7f), c + new Vector2(r * 0.7f), r * 0.22f),
                Sdf.Capsule(p, c + new Vector2(-r * 0.7f, r * 0.7f), c + new Vector2(r * 0.7f, -r * 0.7f), r * 0.22f)),
            _ => p => Sdf.RoundedBox(p, c, new Vector2(r * 0.95f, r * 0.28f), r * 0.28f),
        };
        // The same shape grown by 2.5 pixels, painted first so that it remains as a dark edge
        // around the white mark.
        canvas.Fill(p => shape(p) - 2.5f, new Color(0f, 0f, 0f, 0.35f));
        canvas.Fill(shape, Color.White);
        canvas.SetFringe(Color.White);
        return canvas.ToSprite(ArtNames.CardShape(index), Ppu);
    }

    /// <summary>
    /// A regular polygon with its corners on a circle, the first at angle turn. As y runs down,
    /// -π/2 puts that corner at the top: three corners point up, four make a diamond.
    /// </summary>
    private static Func<Vector2, float> Regular(Vector2 centre, float radius, int corners, float turn)
    {
        var points = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = turn + (i * MathF.Tau / corners);
            points[i] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }

        // The corners are computed once and captured, not worked out again for each pixel.
        return p => Sdf.Polygon(p, points);
    }

    private static Color Grey(float v) => new(v, v, v, 1f);

    /// <summary>
    /// Rounds up to an even count, so a margin never shrinks and the canvas centre falls on a whole
    /// coordinate: 206.36 becomes 208, with its centre at 104.
    /// </summary>
    private static int Even(float pixels) => 2 * (int)MathF.Ceiling(pixels / 2f);
}
