/*
 * Checks that worlds living in one process stay apart. The world made last in a flow is that
 * flow's World.Current, so the tests make a second world and then act on the first, through a
 * parent or an explicit argument. The second world is a decoy: code that fell back on the current
 * world would leave its result there, or fail to find the first world's objects.
 */
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

/// <summary>Two worlds in one process, as tests running side by side make them: neither sees the other's current world or state.</summary>
public sealed class WorldStateTests
{
    [Fact]
    public async Task EachFlowKeepsItsOwnCurrentWorld()
    {
        using var here = TestWorld.Bare();
        World? seenThere = null;
        // The other world is made, stepped and read as World.Current inside the task, because the
        // awaiting flow is expected to see only its own.
        using var there = await Task.Run(() =>
        {
            var made = TestWorld.Bare();
            made.Host.Step();
            seenThere = World.Current;
            return made;
        });

        Assert.Same(there.World, seenThere);
        Assert.Same(here.World, World.Current);
    }

    [Fact]
    public void AnObjectWithAParentJoinsTheParentsWorld()
    {
        using var first = TestWorld.Bare();
        var parent = new SceneObject(first.World, "Parent");
        using var second = TestWorld.Bare();
        // Neither this constructor nor Instantiate below is given a world, only a parent in the
        // first one while the second is current.
        var child = new SceneObject("Child", parent);
        var made = new Template<Plain>((world, p) => new SceneObject(world, "Made", p).AddComponent<Plain>()).Instantiate(parent);

        Assert.Same(first.World, child.World);
        Assert.Same(first.World, made.World);
        Assert.Same(second.World, World.Current);
    }

    [Fact]
    public void TheFacadesWorkOnTheWorldTheyAreGivenNotTheCurrentOne()
    {
        using var first = TestWorld.Bare();
        var camera = new SceneObject(first.World, "Camera").AddComponent<Camera>();
        var box = new SceneObject(first.World, "Box").AddComponent<BoxCollider2D>();
        // The box has to cover the origin, the point Colliders.At asks about in both worlds.
        box.Size = new System.Numerics.Vector2(2f, 2f);
        using var second = TestWorld.Bare();
        var made = new Template<Plain>((world, p) => new SceneObject(world, "Made", p).AddComponent<Plain>()).Instantiate(first.World);
        Audio.PlayClipAtPoint(first.World, new AudioClip("Ping", new float[1]), System.Numerics.Vector3.Zero, 1f);

        Assert.Same(second.World, World.Current);
        Assert.Same(first.World, made.World);
        Assert.Same(camera, first.World.MainCamera);
        Assert.Null(second.World.MainCamera);
        Assert.Same(box, Colliders.At(first.World, System.Numerics.Vector2.Zero));
        Assert.Null(Colliders.At(second.World, System.Numerics.Vector2.Zero));
        Assert.Equal(["Ping"], first.Sounds.Names);
        Assert.Empty(second.Sounds.Names);
    }

    [Fact]
    public void EachWorldMakesItsOwnServicesOnceAndForgetsADestroyedOne()
    {
        using var first = TestWorld.Bare();
        using var second = TestWorld.Bare();
        var counter = first.World.Services.Get<Counter>();
        Assert.Same(counter, first.World.Services.Get<Counter>());
        Assert.NotSame(counter, second.World.Services.Get<Counter>());

        var holder = new SceneObject(first.World, "Holder").AddComponent<Plain>();
        first.World.Services.Add(holder);
        Assert.Same(holder, first.World.Services.Require<Plain>());
        Assert.Null(second.World.Services.Find<Plain>());
        SceneObject.Destroy(holder.SceneObject);
        // The lookup comes after a step, so the registry need only have forgotten the destroyed
        // component by then.
        first.Host.Step();
        Assert.Null(first.World.Services.Find<Plain>());
        Assert.Contains("Plain", Assert.Throws<InvalidOperationException>(() => first.World.Services.Require<Plain>()).Message);
    }

    /// <summary>
    /// Stateless, as the test compares references only; Create returns a new object per call, so
    /// making it twice in one world would fail Assert.Same.
    /// </summary>
    private sealed class Counter : IWorldService<Counter>
    {
        public static Counter Create(World world) => new();
    }
}
