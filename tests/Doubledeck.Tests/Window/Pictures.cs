using Raylib_cs;

namespace Doubledeck.Tests.Window;

/// <summary>What the window tests read back from the screenshots the game writes.</summary>
internal static class Pictures
{
    public static (int Width, int Height) Size(string path)
    {
        Assert.True(File.Exists(path), "the screenshot was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
