using Doubledeck.Backend;

namespace Doubledeck.Tests.Drawing;

/// <summary>The pictures the backend makes from sprites must show what the sprites themselves would.</summary>
public sealed class PictureCopyTests
{
    /// <summary>Straight-alpha "over" of one tinted pixel onto a background, as the window's blending does, in 0..255.</summary>
    private static float[] Over(float[] background, byte[] pixel, float[] tint)
    {
        float a = pixel[3] / 255f;
        return [.. Enumerable.Range(0, 3).Select(c => (pixel[c] * tint[c] * a) + (background[c] * (1f - a)))];
    }

    [Theory]
    [InlineData(new byte[] { 200, 100, 50, 255 }, new byte[] { 10, 20, 30, 255 })]
    [InlineData(new byte[] { 200, 100, 50, 255 }, new byte[] { 10, 20, 30, 0 })]
    [InlineData(new byte[] { 200, 100, 50, 128 }, new byte[] { 250, 240, 230, 128 })]
    [InlineData(new byte[] { 0, 0, 0, 115 }, new byte[] { 255, 255, 255, 40 })]
    [InlineData(new byte[] { 90, 90, 90, 0 }, new byte[] { 255, 255, 255, 0 })]
    public void ALaidPictureDrawnOnceShowsWhatItsTwoSpritesDrawnInTurnShow(byte[] under, byte[] over)
    {
        var laid = TextureCache.Laid(under, over);
        float[] tint = [0.31f, 0.64f, 0.88f];
        foreach (var background in new[] { new float[] { 17, 19, 32 }, new float[] { 240, 10, 200 } })
        {
            var inTurn = Over(Over(background, under, tint), over, tint);
            var once = Over(background, laid, tint);
            for (int c = 0; c < 3; c++)
            {
                Assert.InRange(once[c], inTurn[c] - 1.5f, inTurn[c] + 1.5f);
            }
        }
    }

    [Fact]
    public void AHalvedCopyAveragesWhatItCoversWithoutTheColourOfClearTexels()
    {
        // Left half: black and white opaque texels in a checker; right half: red texels beside clear blue ones.
        byte[] pixels =
        [
            0, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 255, 0,
            255, 255, 255, 255, 0, 0, 0, 255, 0, 0, 255, 0, 255, 0, 0, 255,
        ];
        var halved = TextureCache.Resampled(pixels, 4, 2, 2, 1);
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, halved[..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, halved[4..]);
    }

    [Fact]
    public void ACopyAtAnyRatioKeepsTheCoverageAndAClearAreaItsFringe()
    {
        // Three texels to two: the middle one is split between both, so each gets half of its coverage.
        byte[] pixels = [40, 80, 120, 255, 40, 80, 120, 0, 40, 80, 120, 0];
        var copy = TextureCache.Resampled(pixels, 3, 1, 2, 1);
        Assert.Equal(new byte[] { 40, 80, 120, 170 }, copy[..4]);
        Assert.Equal(new byte[] { 40, 80, 120, 0 }, copy[4..]);
    }

    [Fact]
    public void AnEnlargedCopyBlendsNeighboursSmoothlyWithoutTheColourOfClearTexels()
    {
        // Two texels to four: an opaque red one beside a clear blue one, then two rows from one.
        byte[] pixels = [255, 0, 0, 255, 0, 0, 255, 0];
        var wider = TextureCache.Resampled(pixels, 2, 1, 4, 1);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 191, 255, 0, 0, 64, 0, 0, 255, 0 }, wider);

        // A side that keeps its size is copied as it is while the other grows.
        byte[] grey = [0, 0, 0, 255, 200, 200, 200, 255];
        var taller = TextureCache.Resampled(grey, 2, 1, 2, 3);
        Assert.Equal([.. grey, .. grey, .. grey], taller);
    }
}
