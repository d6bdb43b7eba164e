/*
 * Checks the game's pictures and sounds by reading their raw pixels and samples, with no window or
 * stored reference files. Pixels are four bytes each, row after row with alpha last, and Alpha and
 * At turn a place into an index on that basis. Most checks use ranges, so the art can be retouched
 * as long as its shape, margins and soft edges hold.
 */
using System.Reflection;
using Doubledeck.Engine;
using Doubledeck.Game.Art;

namespace Game.Tests.Art;

/// <summary>The generated art: every name is served, and the pictures have the shapes the board relies on.</summary>
public sealed class GameArtTests
{
    [Fact]
    public void EveryArtNameIsRegisteredAsASpriteOrAClip()
    {
        using var host = new HeadlessHost();
        GameArt.RegisterAll(host.World.Resources);
        // Reflection picks up a name added to ArtNames without a change here; NotEmpty keeps the
        // loop from passing on no names.
        var names = typeof(ArtNames).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToList();
        Assert.NotEmpty(names);
        foreach (string name in names)
        {
            // A name is a sound when its value or its field's name ends in "Clip"; anything else
            // is looked up as a sprite, so a clip named otherwise fails here.
            bool isSound = name.EndsWith("Clip", StringComparison.Ordinal) || typeof(ArtNames).GetFields().First(f => (string)f.GetValue(null)! == name).Name.EndsWith("Clip", StringComparison.Ordinal);
            if (isSound)
            {
                var clip = host.World.Resources.Get<AudioClip>(name);
                Assert.NotNull(clip);
                Assert.Equal(44100, clip!.SampleRate);
                Assert.InRange(clip.Length, 0.03f, 1.5f);
                // The loudest sample, of either sign, must reach half of full scale without going
                // past it.
                Assert.InRange(clip.Samples.Max(MathF.Abs), 0.5f, 1f);
            }
            else
            {
                var sprite = host.World.Resources.Get<Sprite>(name);
                Assert.NotNull(sprite);
                Assert.True(sprite!.Pixels.Any(b => b != 0), name + " is empty");
            }
        }
    }

    [Fact]
    public void APictureMadeOnAReusedCanvasIsTheOneAFreshCanvasGives()
    {
        var fresh = BoardArt.CardFace();
        Sprite? reused = null;
        // The glow's canvas is larger and painted all over: what the face leaves clear must come out clear again.
        ArtCanvas.Reusing(() =>
        {
            // Drawn only to leave paint on the shared canvas, so it must come before the face.
            BoardArt.HintGlow();
            reused = BoardArt.CardFace();
        });

        Assert.Equal(fresh.Pixels, reused!.Pixels);
    }

    [Theory]
    [InlineData(ArtNames.CardFace)]
    [InlineData(ArtNames.CardBack)]
    [InlineData(ArtNames.CardStar)]
    [InlineData(ArtNames.StackPlace)]
    [InlineData(ArtNames.BombSlot)]
    public void CardSizedSpritesCoverTheBodyWithATransparentMargin(string name)
    {
        var sprite = GameArt.Sprite(name);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        // The card body is 1.1 × 1.5 units; the picture adds a margin so edges are soft inside it.
        Assert.InRange(sprite.Size.X, 1.2f, 1.5f);
        // Against the 1.1 × 1.5 body, both ranges leave 0.05 to 0.2 units of margin on each side.
        Assert.InRange(sprite.Size.Y, 1.6f, 1.9f);
        // Only the first and last rows are read, and they must be fully clear along the whole
        // width.
        for (int x = 0; x < sprite.Width; x++)
        {
            Assert.Equal(0, Alpha(sprite, x, 0));
            Assert.Equal(0, Alpha(sprite, x, sprite.Height - 1));
        }

        Assert.True(Alpha(sprite, sprite.Width / 2, sprite.Height / 2) > 0);
    }

    [Fact]
    public void CardFaceIsWhiteSoTheFaceColourTintsItAndItsEdgeIsAntiAliased()
    {
        var face = GameArt.Sprite(ArtNames.CardFace);
        int cy = face.Height / 2;
        int i = ((cy * face.Width) + (face.Width / 2)) * 4;
        Assert.True(face.Pixels[i] > 235 && face.Pixels[i + 1] > 235 && face.Pixels[i + 2] > 235);
        Assert.Equal(255, face.Pixels[i + 3]);
        // Walking out from the centre the alpha falls through partial values, not in one step.
        var partial = Enumerable.Range(0, face.Width).Select(x => Alpha(face, x, cy)).Count(a => a is > 10 and < 245);
        // The row crosses both edges, so 2 means one partial pixel a side and 8 means four; a hard
        // edge would give 0.
        Assert.InRange(partial, 2, 8);
    }

    [Fact]
    public void SpritesAreMadeOncePerProcess()
    {
        // Same compares references, so an equal picture drawn again would fail.
        Assert.Same(GameArt.Sprite(ArtNames.Highlight), GameArt.Sprite(ArtNames.Highlight));
        Assert.Throws<ArgumentException>(() => GameArt.Sprite(ArtNames.MergeClip));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void TheIconIsOnePictureAtEverySizeWithRoundTransparentCorners(int size)
    {
        byte[] icon = AppIcon.Pixels(size);
        byte[] reference = AppIcon.Pixels(128);
        Assert.Equal(size * size * 4, icon.Length);
        Assert.Equal(0, icon[3]);
        // Alpha of the last pixel: at size 16 this is (256 - 1) * 4 + 3 = 1023, the final byte of
        // 1024.
        Assert.Equal(0, icon[(((size * size) - 1) * 4) + 3]);
        // The same places in the design square show the same colours: the ground, both cards, the star.
        foreach (var (x, y) in new[] { (0.5f, 0.08f), (0.22f, 0.55f), (0.72f, 0.3f), (0.6f, 0.52f) })
        {
            var seen = At(icon, size, x, y);
            var wanted = At(reference, 128, x, y);
            // The three channel differences are summed, so 20 in each already fails; the slack
            // allows for coarser sampling at small sizes.
            Assert.True(seen.A == 255 && Math.Abs(seen.R - wanted.R) + Math.Abs(seen.G - wanted.G) + Math.Abs(seen.B - wanted.B) < 60,
                $"at ({x}, {y}) of {size} px: {seen}, at 128 px: {wanted}");
        }
    }

    private static (int R, int G, int B, int A) At(byte[] pixels, int size, float x, float y)
    {
        // x and y are fractions from 0 up to but not including 1, and the casts round down: (0.5,
        // 0.08) at size 16 is column 8, row 1, index (16 + 8) * 4 = 96.
        int i = (((int)(y * size) * size) + (int)(x * size)) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    private static int Alpha(Sprite sprite, int x, int y) => sprite.Pixels[(((y * sprite.Width) + x) * 4) + 3];
}
