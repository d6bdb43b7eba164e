/*
 * Checks when objects, components and scenes go away and what goes with them. The tests build
 * small trees in a headless world, destroy or unload part of them, and read the result from
 * liveness queries and a shared event list filled by recorders. `AliveWhileDrawing` makes a
 * request during updates and looks at an object at the drawing point, which tells work done at
 * once from work put off to the frame's end.
 */
using System.Collections;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

public sealed class SceneAndDestroyTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare();
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Runs one frame that calls <paramref name="inUpdate"/> and records at the drawing point whether <paramref name="watched"/> was still alive.</summary>
    private bool AliveWhileDrawing(SceneObject watched, Action inUpdate)
    {
        var caller = new SceneObject(_t.World, "Caller").AddComponent(new Recorder(new List<string>()) { RecordFrames = false });
        // Lets objects made so far get through their first frame before the request, so a call of
        // this helper advances the world by two frames.
        _t.Host.Step();
        bool called = false;
        caller.OnUpdate = _ =>
        {
            // The callback stays attached after the helper returns, so without this flag later
            // steps would repeat the request.
            if (!called)
            {
                called = true;
                inUpdate();
            }
        };
        bool alive = false;
        _t.Host.Draw = () => alive = SceneObject.IsLive(watched);
        _t.Host.Step();
        _t.Host.Draw = null;
        return alive;
    }

    /// <summary>
    /// One of the two later bursts takes up the destroyed burst's particle list. That list must
    /// hold 12 particles with none of the old 30 left over, and the other burst needs a different
    /// list, or both would change the same particles.
    /// </summary>
    [Fact]
    public void ABurstMadeAfterAnotherWasDestroyedThrowsAWholeBurstOfItsOwn()
    {
        ParticleSystem Burst(string name, int count)
        {
            var burst = new SceneObject(_t.World, name).AddComponent<ParticleSystem>();
            burst.BurstCount = count;
            return burst;
        }

        var first = Burst("First", 30);
        _t.Host.Step();
        var firstParticles = first.Particles;
        Assert.Equal(30, firstParticles.Count);
        SceneObject.Destroy(first.SceneObject);
        _t.Host.Step();

        var second = Burst("Second", 12);
        var third = Burst("Third", 12);
        _t.Host.Step();
        Assert.Equal(12, second.Particles.Count);
        Assert.Equal(12, third.Particles.Count);
        Assert.NotSame(second.Particles, third.Particles);
        Assert.Contains(firstParticles, new[] { second.Particles, third.Particles });
        // Both live and age on their own.
        SceneObject.Destroy(second.SceneObject);
        _t.Host.StepSeconds(0.2f);
        Assert.Equal(12, third.Particles.Count);
        Assert.All(third.Particles, p => Assert.True(p.Age > 0f));
    }

    /// <summary>
    /// Alive at the drawing point and dead once the step returns places the destruction between the
    /// two. The recorder sits on the child, so its last event shows that the teardown reaches down
    /// the tree.
    /// </summary>
    [Fact]
    public void DeferredDestroyHappensAtTheEndOfTheFrame()
    {
        var target = new SceneObject(_t.World, "Target");
        var child = new SceneObject("Child", target);
        child.AddComponent(new Recorder(_events));

        Assert.True(AliveWhileDrawing(target, () => SceneObject.DestroyDeferred(target)));
        Assert.False(SceneObject.IsLive(target));
        Assert.False(SceneObject.IsLive(child));
        Assert.Equal("Destroyed", _events[^1]);
        Assert.DoesNotContain(target, _t.World.Roots);
    }

    [Fact]
    public void DeferredComponentDestroyHappensAtTheEndOfTheFrame()
    {
        var target = new SceneObject(_t.World, "Target");
        var rec = target.AddComponent(new Recorder(_events));
        Assert.True(AliveWhileDrawing(target, () => Component.DestroyDeferred(rec)));
        Assert.False(Component.IsLive(rec));
        Assert.True(SceneObject.IsLive(target));
        Assert.Equal("Destroyed", _events[^1]);
    }

    [Fact]
    public void DelayedDestroyWaitsItsTime()
    {
        var target = new SceneObject(_t.World, "Target");
        SceneObject.Destroy(target, 0.5f);
        // Half a second is 30 frames of 1/60 s: live after 29, gone after the 30th.
        _t.Host.Step(29);
        Assert.True(SceneObject.IsLive(target));
        _t.Host.Step();
        Assert.False(SceneObject.IsLive(target));
    }

    [Fact]
    public void ImmediateDestroyTakesTheTreeAndLeavesNoneBehind()
    {
        var parent = new SceneObject(_t.World, "Parent");
        var child = new SceneObject("Child", parent);
        var grandChild = new SceneObject("GrandChild", child);
        var rec = grandChild.AddComponent(new Recorder(_events));
        var sibling = new SceneObject("Sibling", parent);

        SceneObject.Destroy(child);

        Assert.False(SceneObject.IsLive(child));
        Assert.False(SceneObject.IsLive(grandChild));
        Assert.False(Component.IsLive(rec));
        // "Start" is absent because no frame ran between adding and destroying. The list is read
        // before a step, so the teardown happened inside the `Destroy` call.
        Assert.Equal(["Created", "Activated", "Deactivated", "Destroyed"], _events);
        Assert.Equal([sibling.Transform], parent.Transform.Children);
        Assert.Null(parent.Find("GrandChild"));
        Assert.False(SceneObject.IsLive(null));
        Assert.False(Component.IsLive(null));

        // Destroying twice, or deferring a destroy of the dead, is harmless.
        SceneObject.Destroy(child);
        SceneObject.DestroyDeferred(child);
        _t.Host.Step();
        // Still the four events from before the repeated calls, so the recorder was not told
        // twice. The two objects left are the parent and the sibling.
        Assert.Equal(4, _events.Count);
        Assert.Equal(2, _t.World.CountObjects());
    }

    [Fact]
    public void SceneLoadsAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        SceneObject? first = null;
        SceneObject? second = null;
        _t.World.Scenes.Register("First", world =>
        {
            first = new SceneObject(_t.World, "FirstRoot");
            new SceneObject("FirstChild", first).AddComponent(new Recorder(_events, "first."));
            world.Scenes.Contents = first;
        });
        _t.World.Scenes.Register("Second", _ =>
        {
            second = new SceneObject(_t.World, "SecondRoot");
            second.AddComponent(new Recorder(_events, "second."));
        });

        // `SurvivesSceneLoads` is set only on this root, so the child staying live through both
        // loads shows that the flag covers its children.
        var survivor = new SceneObject(_t.World, "Survivor") { SurvivesSceneLoads = true };
        var survivorChild = new SceneObject("SurvivorChild", survivor);
        var keeper = survivorChild.AddComponent(new Recorder(_events, "keeper.") { RecordFrames = false });
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        keeper.StartRoutine(Tick());
        _t.World.Scenes.LoadNow("First");
        Assert.Equal("First", _t.World.Scenes.ActiveScene);
        Assert.Same(first, _t.World.Scenes.Contents);

        // The builder assigns `first`, so this must come after `LoadNow`. `Load` only queues the
        // change: the old root is still live at the drawing point, and the swap is over when the
        // step returns.
        Assert.True(AliveWhileDrawing(first!, () => _t.World.Scenes.Load("Second")));
        Assert.False(SceneObject.IsLive(first));
        // What the first scene's builder left for its hosts went with it.
        Assert.Null(_t.World.Scenes.Contents);
        Assert.True(SceneObject.IsLive(second));
        Assert.True(SceneObject.IsLive(survivorChild));
        Assert.Equal("Second", _t.World.Scenes.ActiveScene);
        Assert.Contains("first.Destroyed", _events);
        Assert.DoesNotContain("keeper.Destroyed", _events);

        // The new scene starts in the next frame; the survivor's routine never paused.
        int ticksBefore = ticks;
        _events.Clear();
        _t.Host.Step();
        Assert.Equal(["second.Start", "second.Update", "second.AfterUpdate"], _events);
        Assert.Equal(ticksBefore + 1, ticks);
    }

    [Fact]
    public void SceneBuilderWiresBeforeLifecycleCalls()
    {
        Recorder? rec = null;
        var wired = new object();
        _t.World.Scenes.Register("Wired", _ =>
        {
            rec = new SceneObject(_t.World, "A").AddComponent(new Recorder(_events));
            // Set after `AddComponent` has returned, so the recorder can see it in `OnCreated`
            // only if that call is held back past this line.
            rec.Wired = wired;
        });
        _t.World.Scenes.LoadNow("Wired");
        Assert.Same(wired, rec!.WiredSeenOnCreated);
    }

    /// <summary>
    /// The name is checked when the load is requested, not at the end of the frame, and a refused
    /// request leaves no load pending.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownSceneFails()
    {
        Assert.Throws<ArgumentException>(() => _t.World.Scenes.Load("Nowhere"));
        Assert.False(_t.World.Scenes.IsLoadPending);
    }

    /// <summary>
    /// The delayed destroy falls due after 60 frames, but the load removes the object first.
    /// Stepping 70 frames passes that time, and a single "Destroyed" shows the object was not torn
    /// down twice.
    /// </summary>
    [Fact]
    public void DestroyPendingForAnUnloadedObjectIsDropped()
    {
        _t.World.Scenes.Register("Empty", _ => { });
        var doomed = new SceneObject(_t.World, "Doomed");
        doomed.AddComponent(new Recorder(_events));
        SceneObject.Destroy(doomed, 1f);
        _t.World.Scenes.LoadNow("Empty");
        _t.Host.Step(70);
        Assert.Single(_events, "Destroyed");
    }
}
