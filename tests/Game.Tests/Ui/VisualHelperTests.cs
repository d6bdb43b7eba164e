/*
 * Runs the visual helper components on a headless host and compares their results with sizes,
 * colours and angles worked out by hand. A new SceneObject joins the current world, so a test that
 * uses scene objects creates its host first. Where a component reads its settings as it starts,
 * the test adds it inside BeginConstruction, so that the values are in place when the scope ends.
 * Other results appear only after the host has stepped some frames.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Ui;

namespace Game.Tests.Ui;

/// <summary>The visual helpers on the real engine loop, stepped headless.</summary>
public sealed class VisualHelperTests
{
    /// <summary>
    /// The orthographic size is half the visible height, and the larger of two needs wins:
    /// minHeight / 2, or minWidth × height / width / 2. At 540 by 960 the width needs 7 × 960 / 540
    /// / 2 = 6.2222, just over the 6.2 for the height. At 1920 by 1080 the width needs only 1.97,
    /// so the height decides.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 6f, 8f, 6.0f)]
    [InlineData(1536, 2048, 6f, 8f, 4.0f)]
    [InlineData(540, 960, 7f, 12.4f, 6.2222f)]
    [InlineData(1920, 1080, 7f, 12.4f, 6.2f)]
    public void CameraShowsAtLeastTheMinimumArea(int width, int height, float minWidth, float minHeight, float size)
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        var camera = MakeCamera(minWidth, minHeight);
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.True(camera.ViewSize.X >= minWidth - 1e-3f && camera.ViewSize.Y >= minHeight - 1e-3f);
    }

    [Fact]
    public void CameraRefitsWhenTheWindowIsResized()
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var camera = MakeCamera(6f, 8f);
        host.Step();
        // The width decides here: 6 × 960 / 540 / 2 = 5.3333. After the resize both needs come to
        // 4.
        Assert.Equal(5.3333f, camera.OrthographicSize, 3);
        host.World.Screen.Resize(1536, 2048);
        host.Step();
        Assert.Equal(4.0f, camera.OrthographicSize, 3);
    }

    /// <summary>
    /// The picture is scaled by the larger of the two side ratios. A 64 by 32 picture in a 100 by
    /// 200 rectangle has ratios 1.5625 and 6.25, so it becomes 400 by 200 and overhangs at the
    /// sides.
    /// </summary>
    [Theory]
    [InlineData(64, 64, 200f, 100f, 200f, 200f)]
    [InlineData(64, 32, 100f, 200f, 400f, 200f)]
    [InlineData(32, 64, 100f, 100f, 100f, 200f)]
    public void AspectFillCoversTheRectangleAfterThreeSettlingFrames(int pixelsWide, int pixelsHigh, float w, float h, float sizeX, float sizeY)
    {
        using var host = new HeadlessHost();
        MakeCamera(7f, 12.4f);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("Holder", canvas);
        var holderRect = holder.AddComponent<RectTransform>();
        holderRect.SizeDelta = new Vector2(w, h);
        var child = new SceneObject("Picture", holder);
        var childRect = child.AddComponent<RectTransform>();
        // Stretched anchors, an offset and a double scale give the component something to undo;
        // the checks below expect the offset and scale to be reset.
        childRect.AnchorMin = Vector2.Zero;
        childRect.AnchorMax = Vector2.One;
        childRect.AnchoredPosition = new Vector2(13f, 7f);
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var image = child.AddComponent<Image>();
        image.Sprite = new Sprite("p", pixelsWide, pixelsHigh, new byte[pixelsWide * pixelsHigh * 4]);
        var fill = holder.AddComponent<AspectFillImage>();
        fill.Image = image;

        host.Step(3);
        Assert.Equal(new Vector2(sizeX, sizeY), childRect.Size);
        Assert.True(image.PreserveAspect);
        Assert.Equal(Vector2.Zero, childRect.AnchoredPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);

        // Without the update flag a later change of the rectangle is not followed.
        holderRect.SizeDelta = new Vector2(w * 2f, h * 2f);
        host.Step(5);
        Assert.Equal(new Vector2(sizeX, sizeY), childRect.Size);
    }

    [Fact]
    public void SpriteIsScaledToTheWantedSizeAndAgainWhenItsPictureChanges()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Sized");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("half", 50, 50, new byte[50 * 50 * 4], null, 100f);
        var sizer = obj.AddComponent<SpriteRenderReSizer>();
        sizer.WorldRelSize = new Vector2(2f, 3f);
        // 50 pixels at 100 per unit make 0.5 units, so reaching 2 by 3 needs a scale of 4 by 6. It
        // applies as soon as the size is set, without a step.
        Assert.Equal(new Vector3(4f, 6f, 1f), obj.Transform.LocalScale);

        renderer.Sprite = new Sprite("one", 100, 200, new byte[100 * 200 * 4], null, 100f);
        host.Step();
        // The new picture measures 1 by 2 units, so the scale becomes 2 by 1.5. A swapped sprite
        // is only noticed on the next step.
        Assert.Equal(new Vector3(2f, 1.5f, 1f), obj.Transform.LocalScale);
    }

    [Fact]
    public void GradientPictureRunsFromStartAtTheBottomToEndAtTheTop()
    {
        var start = new Color(1f, 0f, 0f, 1f);
        var end = new Color(0f, 0f, 1f, 1f);
        var picture = Utils.CreateTexture(new Gradient(start, end));
        Assert.Equal((1, 10), (picture.Width, picture.Height));
        Assert.Equal(start, picture.GetPixel(0, 0));
        Assert.Equal(end, picture.GetPixel(0, 9));
        var middle = picture.GetPixel(0, 3);
        // Ten rows have nine gaps, so row 3 lies 3/9 of the way up, with 6/9 of the red left and
        // 3/9 of the blue reached.
        Assert.Equal(6f / 9f, middle.R, 2);
        Assert.Equal(3f / 9f, middle.B, 2);
        // The sprite's first row is the top of the picture.
        Assert.Equal(255, picture.Pixels[2]);
        // Pixels take four bytes, red first: index 2 is the first pixel's blue, and the fourth
        // byte from the end is the last pixel's red.
        Assert.Equal(255, picture.Pixels[^4]);
    }

    [Fact]
    public void GradientRendererBuildsItsSpriteOnceWithThePivot()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Sky");
        var renderer = obj.AddComponent<SpriteRenderer>();
        Sprite? sprite;
        using (host.World.BeginConstruction())
        {
            var gradient = obj.AddComponent<GradientSpriteRenderer>();
            gradient.Gradient = new Gradient(Color.Black, Color.White);
            gradient.Pivot = new Vector2(0.5f, 0f);
        }

        sprite = renderer.Sprite;
        Assert.NotNull(sprite);
        Assert.Equal(new Vector2(0.5f, 0f), sprite!.Pivot);
        // The picture is 1 by 10 pixels and each pixel covers 0.01 units.
        Assert.Equal(new Vector2(0.01f, 0.1f), sprite.Size);
        obj.GetComponent<GradientSpriteRenderer>()!.Gradient = new Gradient(Color.White, Color.White);
        host.Step(2);
        // Changing the gradient afterwards must not build a second sprite, so the very same object
        // is expected.
        Assert.Same(sprite, renderer.Sprite);
    }

    [Theory]
    [InlineData(RotateAnim.Direction.Clockwise, 1)]
    [InlineData(RotateAnim.Direction.AntiClockwise, -1)]
    public void SpinKeepsItsSignAndTurnsAboutTheWorldAxis(RotateAnim.Direction direction, int sign)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var obj = new SceneObject("Spinner");
        RotateAnim spin;
        using (host.World.BeginConstruction())
        {
            spin = obj.AddComponent<RotateAnim>();
            spin.SpinDirection = direction;
            // The larger value comes first here, and the speed must still fall between 0.5 and 1.
            spin.MinAndMaxMag = new Vector2(1f, 0.5f);
        }

        Assert.InRange(spin.Velocity * sign, 0.5f, 1f);
        host.Step(30);
        // Velocity counts turns per second, and 30 frames at 60 a second last half a second: a
        // velocity of 0.8 gives 144 degrees.
        float expected = spin.Velocity * 360f * 30f / 60f;
        var forward = Vector3.Transform(Vector3.UnitX, obj.Transform.Rotation);
        // The angle is read back from where the rotation takes the x axis. Atan2 only covers -180
        // to 180 degrees, so both sides are wrapped before comparing.
        float angle = MathF.Atan2(forward.Y, forward.X) * 180f / MathF.PI;
        Assert.Equal(Wrap(expected), Wrap(angle), 1);
    }

    [Fact]
    public void DefaultSpinStaysWithinAQuarterTurnEitherWay()
    {
        // The fixed seed makes the forty draws repeatable, so finding both signs does not depend
        // on luck from run to run.
        using var host = new HeadlessHost(new WorldOptions { Seed = 11 });
        bool positive = false, negative = false;
        for (int i = 0; i < 40; i++)
        {
            float v = new SceneObject("s").AddComponent<RotateAnim>().Velocity;
            Assert.InRange(v, -0.25f, 0.25f);
            positive |= v > 0;
            negative |= v < 0;
        }

        Assert.True(positive && negative);
    }

    [Fact]
    public void FixedRotationAndFollowerHoldAgainstTheirParentsAndTarget()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        child.AddComponent<FixedRotation>().Rotation = 30f;
        var target = new SceneObject("Target");
        var follower = new SceneObject("Follower");
        var flower = follower.AddComponent<Follower>();
        flower.Target = target;
        flower.Offset = new Vector3(0f, 1f, 0f);

        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        target.Transform.Position = new Vector3(3f, 4f, 0f);
        host.Step(3);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // child must stand at 30 degrees in the world although its parent has turned by 1.2
        // radians.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, child.Transform.Rotation)) > 0.9999f);
        // The follower ends at the target plus its offset: (3, 4, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(3f, 5f, 0f), follower.Transform.Position);
    }

    private static Camera MakeCamera(float minWidth, float minHeight)
    {
        var obj = new SceneObject("Main Camera");
        Camera camera;
        AutoCameraSizer sizer;
        // Camera and sizer are added in one scope so that the minimum sizes are set before the
        // first fit; callers read the fitted size without stepping.
        using (obj.World.BeginConstruction())
        {
            camera = obj.AddComponent<Camera>();
            sizer = obj.AddComponent<AutoCameraSizer>();
            sizer.MinWidth = minWidth;
            sizer.MinHeight = minHeight;
        }

        return camera;
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so both ends need a correction: 270 becomes
        // -90 and -200 becomes 160.
        degrees %= 360f;
        return degrees < -180f ? degrees + 360f : degrees > 180f ? degrees - 360f : degrees;
    }
}
