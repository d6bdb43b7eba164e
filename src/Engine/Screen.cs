namespace Doubledeck.Engine;

/// <summary>The size of the drawing surface in pixels; the host keeps it current.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; private set; } = Math.Max(1, width);

    public int Height { get; private set; } = Math.Max(1, height);

    /// <summary>Bumped whenever the size changes, so sizers can notice.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Version++;
        }
    }
}
