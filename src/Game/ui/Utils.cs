namespace Doubledeck.Game.Ui;

/// <summary>Shared picture helpers of the visual components.</summary>
public static class Utils
{
    public const int GradientTextureWidth = 1;
    public const int GradientTextureHeight = 10;

    /// <summary>A 1 × 10 picture of a vertical gradient: the bottom row is its start, the top row its end.</summary>
    public static Picture CreateTexture(Gradient gradient)
    {
        var picture = new Picture(GradientTextureWidth, GradientTextureHeight);
        for (int y = 0; y < GradientTextureHeight; y++)
        {
            picture.SetPixel(0, y, gradient.Evaluate(y / (float)(GradientTextureHeight - 1)));
        }

        return picture;
    }
}
