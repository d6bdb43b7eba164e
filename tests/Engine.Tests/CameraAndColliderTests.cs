/*
 * Checks how the engine maps between screen pixels and world units, picks the main camera, finds
 * the collider under a point and carries positions through parent transforms. Tests work on a bare
 * 800 by 600 world, to which they add the cameras, boxes or plain objects they need. xUnit
 * constructs the class anew for each test case and disposes it afterwards, so no scene objects
 * carry over from one case to the next. Queries are made straight after a change, with no frame
 * run in between.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

public sealed class CameraAndColliderTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare(width: 800, height: 600);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is set after parenting and through the world property, so a test that wants a
    /// place relative to the parent must set LocalPosition afterwards.
    /// </summary>
    private BoxCollider2D AddBox(string name, Vector3 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(_t.World, name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 400f, 300f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, -6.6667f, 5f)]
    [InlineData(0f, 0f, 5f, 800f, 600f, 6.6667f, -5f)]
    [InlineData(1f, -2f, 3f, 400f, 0f, 1f, 1f)]
    [InlineData(1f, -2f, 3f, 100f, 450f, -2f, -3.5f)]
    public void ScreenPointsMapToTheVisibleWorldAndBack(float camX, float camY, float size, float sx, float sy, float wx, float wy)
    {
        // Size is half the visible height: at size 5, 600 pixels show 10 units, 60 pixels each, so
        // the left edge lies 400 / 60 = 6.6667 units from the centre. Screen y grows downward and
        // world y upward. In the last row size 3 gives 100 pixels a unit: x = 1 + (100 - 400) /
        // 100 = -2, y = -2 - (450 - 300) / 100 = -3.5.
        var camera = _t.AddCamera(size);
        camera.Transform.Position = new Vector3(camX, camY, -10f);

        var world = camera.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        // The result lies on the z = 0 plane, not at the camera's own depth of -10.
        Assert.Equal(0f, world.Z);

        var back = camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(size * 2f * 800f / 600f, camera.ViewSize.X, 4);
        Assert.Equal(size * 2f, camera.ViewSize.Y, 4);
    }

    [Fact]
    public void ConversionFollowsTheWindowSize()
    {
        var camera = _t.AddCamera(5f);
        var point = new Vector3(2f, 1f, 0f);
        // The height sets the scale, now 900 / 10 = 90 pixels a unit. The point lands at x = 330,
        // beyond the 300-pixel width, so the conversion must not clamp.
        _t.World.Screen.Resize(300, 900);
        var screen = camera.WorldToScreen(point);
        Assert.Equal(150f + (2f * 90f), screen.X, 3);
        Assert.Equal(450f - 90f, screen.Y, 3);
        var back = camera.ScreenToWorld(screen);
        Assert.Equal(point.X, back.X, 4);
        Assert.Equal(point.Y, back.Y, 4);
    }

    [Fact]
    public void MainCameraIsTheFirstActiveOne()
    {
        Assert.Null(_t.World.MainCamera);
        var first = _t.AddCamera();
        var second = _t.AddCamera();
        Assert.Same(first, _t.World.MainCamera);
        first.SceneObject.SetActive(false);
        Assert.Same(second, _t.World.MainCamera);
        // The first camera is still inactive, so destroying the second leaves none to choose.
        SceneObject.Destroy(second.SceneObject);
        Assert.Null(_t.World.MainCamera);
    }

    [Fact]
    public void PointQueryReturnsTheColliderNearestTheViewer()
    {
        // Smaller z is nearer the viewer. The nearest box is added second, so neither the first
        // nor the last added can win by order alone.
        var back = AddBox("Back", new Vector3(0f, 0f, 1f), new Vector2(4f, 4f));
        var near = AddBox("Near", new Vector3(0f, 0f, -0.7f), new Vector2(2f, 2f));
        var middle = AddBox("Middle", new Vector3(0f, 0f, 0f), new Vector2(2f, 2f));
        near.SceneObject.Tag = "Card";

        var hit = Colliders.At(_t.World, Vector2.Zero);
        Assert.Same(near, hit);
        Assert.Equal("Card", hit!.SceneObject.Tag);
        // Outside the small boxes, which reach 1 unit from the centre, but inside the large one,
        // which reaches 2.
        Assert.Same(back, Colliders.At(_t.World, new Vector2(1.5f, 1.5f)));
        Assert.Null(Colliders.At(_t.World, new Vector2(2.5f, 0f)));

        // Each step takes the front box out by another route: component disabled, object inactive,
        // object destroyed.
        near.Enabled = false;
        Assert.Same(middle, Colliders.At(_t.World, Vector2.Zero));
        middle.SceneObject.SetActive(false);
        Assert.Same(back, Colliders.At(_t.World, Vector2.Zero));
        SceneObject.Destroy(back.SceneObject);
        Assert.Null(Colliders.At(_t.World, Vector2.Zero));
    }

    [Fact]
    public void ColliderFollowsItsObjectsWorldPlaceAndScale()
    {
        var parent = new SceneObject(_t.World, "Stack");
        parent.Transform.Position = new Vector3(3f, 2f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var box = AddBox("Card", Vector3.Zero, Vector2.One, parent);
        box.Transform.LocalPosition = new Vector3(0.5f, 0f, -0.07f);

        // Centre (4, 2), two units on a side after the parent's scale.
        Assert.Same(box, Colliders.At(_t.World, new Vector2(4.9f, 2.9f)));
        Assert.Null(Colliders.At(_t.World, new Vector2(5.1f, 2f)));
        Assert.Equal(-0.07f, box.Transform.Position.Z, 5);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlaceWhenAsked()
    {
        var parent = new SceneObject(_t.World, "Parent");
        parent.Transform.Position = new Vector3(1f, 2f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var child = new SceneObject(_t.World, "Child");
        child.Transform.Position = new Vector3(3f, 2f, 0f);

        // To stay put, the child needs local position (0, -1, 0), half scale and a quarter turn
        // back.
        child.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        Assert.True(Vector3.Distance(new Vector3(3f, 2f, 0f), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.One, child.Transform.LossyScale) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, child.Transform.Rotation)) > 0.9999f);

        var other = new SceneObject(_t.World, "Other");
        other.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        other.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // A quarter turn and a double scale carry local x = 1 to world (1, 2) + (0, 2).
        Assert.True(Vector3.Distance(new Vector3(1f, 4f, 0f), other.Transform.Position) < 1e-4f);

        // The other object is already a child of this parent, so the call would close a loop in
        // the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(other.Transform));
    }
}
