/*
 * Checks that an AutoCameraSizer fits its Camera's orthographic size to the screen's shape so a
 * minimum world area stays visible. Each test builds its own HeadlessHost with a chosen screen
 * size, and MakeCamera adds the camera and sizer to that host's world. One test reads the size
 * straight after construction; the other steps the host around a resize.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Ui;

namespace Game.Tests.Ui;

/// <summary>The visual helpers on the real engine loop, stepped headless.</summary>
public sealed class VisualHelperTests
{
    /// <summary>
    /// The expected size is half the visible height, the larger of minHeight / 2 and minWidth /
    /// aspect / 2. At 540x960 the width decides: 7 / 0.5625 / 2 = 6.2222 beats 6.2; at 1920x1080
    /// the height does.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 6f, 8f, 6.0f)]
    [InlineData(1536, 2048, 6f, 8f, 4.0f)]
    [InlineData(540, 960, 7f, 12.4f, 6.2222f)]
    [InlineData(1920, 1080, 7f, 12.4f, 6.2f)]
    public void CameraShowsAtLeastTheMinimumArea(int width, int height, float minWidth, float minHeight, float size)
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        var camera = MakeCamera(host.World, minWidth, minHeight);
        Assert.Equal(size, camera.OrthographicSize, 3);
        // One dimension fits exactly, so the tolerance absorbs float rounding.
        Assert.True(camera.ViewSize.X >= minWidth - 1e-3f && camera.ViewSize.Y >= minHeight - 1e-3f);
    }

    [Fact]
    public void CameraRefitsWhenTheWindowIsResized()
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var camera = MakeCamera(host.World, 6f, 8f);
        host.Step();
        Assert.Equal(5.3333f, camera.OrthographicSize, 3);
        host.World.Screen.Resize(1536, 2048);
        // The new size is read only after a step, so the refit may happen within the loop.
        host.Step();
        Assert.Equal(4.0f, camera.OrthographicSize, 3);
    }

    private static Camera MakeCamera(World world, float minWidth, float minHeight)
    {
        var obj = new SceneObject(world, "Main Camera");
        Camera camera;
        AutoCameraSizer sizer;
        // Both minimums are set before the scope closes, since the first test expects a fitted
        // size without any step.
        using (obj.World.BeginConstruction())
        {
            camera = obj.AddComponent<Camera>();
            sizer = obj.AddComponent<AutoCameraSizer>();
            sizer.MinWidth = minWidth;
            sizer.MinHeight = minHeight;
        }

        return camera;
    }
}
