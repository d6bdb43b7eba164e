/*
 * Drives scene objects and components through a bare test world and checks the order in which
 * lifecycle hooks run. Recorder components append hook names, with an optional prefix, to the
 * shared _events list. A test changes activity or steps the host, then compares the list with the
 * expected sequence, clearing it first where only the next phase matters. xUnit builds a new
 * instance for each test case, so the world and the list start fresh.
 */
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _t = TestWorld.Bare();
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void FullLifeRunsTheHooksInOrder()
    {
        var obj = new SceneObject(_t.World, "A");
        obj.AddComponent(new Recorder(_events));
        // No frame has run yet: Created and Activated come from within AddComponent, while Start
        // waits for the first step.
        Assert.Equal(["Created", "Activated"], _events);

        _events.Clear();
        _t.Host.Step();
        // One frame of 1/60 s, about 0.0167 s, is shorter than a fixed step of 0.02 s, so Physics
        // is missing here.
        Assert.Equal(["Start", "Update", "AfterUpdate"], _events);

        // 2/60 s of frames holds one fixed step of 0.02 s, run before the frame's update.
        _events.Clear();
        _t.Host.Step();
        Assert.Equal(["Physics", "Update", "AfterUpdate"], _events);

        _events.Clear();
        obj.SetActive(false);
        // The inactive object records nothing in this frame, though its fixed step at 0.04 s still
        // passes. The next frame ends at 4/60 s, about 0.067 s, and so holds only the step at 0.06
        // s: one Physics, with no catching up.
        _t.Host.Step();
        obj.SetActive(true);
        _t.Host.Step();
        SceneObject.Destroy(obj);
        // Start does not run again after reactivation. The last two hooks come from Destroy
        // itself, as no step follows it.
        Assert.Equal(["Deactivated", "Activated", "Physics", "Update", "AfterUpdate", "Deactivated", "Destroyed"], _events);
        Assert.False(SceneObject.IsLive(obj));
    }

    [Fact]
    public void FixedStepsFollowElapsedTime()
    {
        var obj = new SceneObject(_t.World, "A");
        obj.AddComponent(new Recorder(_events));
        _t.Host.Step(60);
        // One second holds fifty 0.02 s steps; float sums may leave the last one for the next frame.
        Assert.InRange(_events.Count(e => e == "Physics"), 49, 50);
    }

    [Fact]
    public void BatchDefersLifecycleUntilFieldsAreWired()
    {
        Recorder rec;
        var wired = new object();
        using (_t.World.BeginConstruction())
        {
            var obj = new SceneObject(_t.World, "A");
            rec = obj.AddComponent(new Recorder(_events));
            // Outside a batch, Created would already have run inside AddComponent and missed this
            // assignment. WiredSeenOnCreated below proves that the hook waited for it.
            rec.Wired = wired;
            Assert.Empty(_events);
        }

        Assert.Same(wired, rec.WiredSeenOnCreated);
        Assert.Equal(["Created", "Activated"], _events);
        _t.Host.Step();
        Assert.Equal(["Created", "Activated", "Start", "Update", "AfterUpdate"], _events);
    }

    [Fact]
    public void TemplateWiresChildrenBeforeAnyOfTheTreeIsCreated()
    {
        // The two recorders refer to each other, so neither order of creation could wire both
        // before Created. The test opens no batch itself: Instantiate has to hold the hooks back
        // until this function returns.
        var template = new Template<Recorder>((world, parent) =>
        {
            var root = new SceneObject(world, "Root", parent);
            var rootRec = root.AddComponent(new Recorder(_events, "root."));
            var child = new SceneObject("Child", root);
            var childRec = child.AddComponent(new Recorder(_events, "child."));
            rootRec.Wired = childRec;
            childRec.Wired = rootRec;
            return rootRec;
        });

        var holder = new SceneObject(_t.World, "Holder");
        var made = template.Instantiate(holder);
        var madeChild = made.SceneObject.Find("Child")!.GetComponent<Recorder>()!;

        Assert.Same(madeChild, made.WiredSeenOnCreated);
        Assert.Same(made, madeChild.WiredSeenOnCreated);
        Assert.Same(holder.Transform, made.Transform.Parent);
        // The hooks go object by object, parent first: the root is both created and activated
        // before the child is created.
        Assert.Equal(["root.Created", "root.Activated", "child.Created", "child.Activated"], _events);

        // A second copy is a fresh tree, not the first one again.
        var second = template.Instantiate(holder);
        Assert.NotSame(made, second);
        Assert.Equal(2, holder.Transform.Children.Count);
    }

    [Fact]
    public void ComponentAddedInABatchToAnExistingObjectIsCreatedWhenTheBatchCloses()
    {
        // The object is made before the batch opens, so it is the component alone that has to be
        // held back.
        var existing = new SceneObject(_t.World, "Existing");
        using (_t.World.BeginConstruction())
        {
            existing.AddComponent(new Recorder(_events));
            Assert.Empty(_events);
        }

        Assert.Equal(["Created", "Activated"], _events);
        _t.Host.Step();
        Assert.Contains("Update", _events);
    }

    [Fact]
    public void NestedBatchesWaitForTheOutermost()
    {
        using (_t.World.BeginConstruction())
        {
            using (_t.World.BeginConstruction())
            {
                new SceneObject(_t.World, "A").AddComponent(new Recorder(_events));
            }

            // Closing the inner batch must not release the hooks while the outer one is still
            // open.
            Assert.Empty(_events);
        }

        Assert.Equal(["Created", "Activated"], _events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ComponentOnAnInactiveObjectWaitsUntilTheObjectIsActive(bool inBatch)
    {
        SceneObject obj;
        // A using statement accepts null and then disposes nothing, so one body serves both the
        // batched and the plain case.
        using (inBatch ? _t.World.BeginConstruction() : null)
        {
            obj = new SceneObject(_t.World, "A");
            // Deactivating before the component is added holds back Created as well, not just
            // Activated.
            obj.SetActive(false);
            obj.AddComponent(new Recorder(_events));
        }

        _t.Host.Step(3);
        Assert.Empty(_events);

        obj.SetActive(true);
        Assert.Equal(["Created", "Activated"], _events);
        _t.Host.Step();
        Assert.Equal(["Created", "Activated", "Start", "Update", "AfterUpdate"], _events);
    }

    [Fact]
    public void ChildFollowsItsParentsActivity()
    {
        var parent = new SceneObject(_t.World, "Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child", parent);
        child.AddComponent(new Recorder(_events));
        // The child's own flag was never changed; it is inactive only through its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(_events);

        parent.SetActive(true);
        parent.SetActive(false);
        // Created comes once, at the first activation. Later changes of the parent give only
        // Activated and Deactivated.
        Assert.Equal(["Created", "Activated", "Deactivated"], _events);

        // Moving the child out from under the inactive parent wakes it.
        child.Transform.SetParent(null);
        Assert.Equal("Activated", _events[^1]);
    }

    [Fact]
    public void DisablingGatesFrameCallsAndStartsOnlyOnce()
    {
        var rec = new SceneObject(_t.World, "A").AddComponent(new Recorder(_events));
        _t.Host.Step();
        _events.Clear();

        rec.Enabled = false;
        _t.Host.Step(2);
        Assert.Equal(["Deactivated"], _events);
        Assert.False(rec.IsActiveAndEnabled);

        rec.Enabled = true;
        _t.Host.Step();
        // Three frames ran before this one, so it covers 0.05 s to 0.067 s and holds the fixed
        // step at 0.06 s. Start is absent because it already ran in the first frame.
        Assert.Equal(["Deactivated", "Activated", "Physics", "Update", "AfterUpdate"], _events);
    }

    [Fact]
    public void ComponentDisabledBeforeItsFirstFrameStartsWhenEnabled()
    {
        var rec = new SceneObject(_t.World, "A").AddComponent(new Recorder(_events));
        rec.Enabled = false;
        _t.Host.Step(2);
        Assert.Equal(["Created", "Activated", "Deactivated"], _events);

        rec.Enabled = true;
        _t.Host.Step();
        // The fixed step at 0.04 s falls in this third frame, yet no Physics is recorded: the
        // component had not had its Start when the step ran.
        Assert.Equal(["Created", "Activated", "Deactivated", "Activated", "Start", "Update", "AfterUpdate"], _events);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var host = new SceneObject(_t.World, "Host").AddComponent(new Recorder(_events, "host."));
        // Keeps the host's frame hooks out of the list; its Created, Activated and Start are still
        // recorded.
        host.RecordFrames = false;
        // OnUpdate runs in both frames, so the flag limits it to adding one component.
        bool added = false;
        host.OnUpdate = h =>
        {
            if (!added)
            {
                added = true;
                h.SceneObject.AddComponent(new Recorder(_events, "late."));
            }
        };

        _t.Host.Step();
        // Created and Activated run at once, even in the middle of an update, but Start and Update
        // wait for the next frame.
        Assert.Equal(["host.Created", "host.Activated", "host.Start", "late.Created", "late.Activated"], _events);
        _t.Host.Step();
        // Skips the five entries of the first frame, checked above.
        Assert.Equal(["late.Start", "late.Update", "late.AfterUpdate"], _events.Skip(5));
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var obj = new SceneObject(_t.World, "A");
        var rec = obj.AddComponent(new Recorder(_events));
        Component.Destroy(rec);

        Assert.Equal(["Created", "Activated", "Deactivated", "Destroyed"], _events);
        Assert.False(Component.IsLive(rec));
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(SceneObject.IsLive(obj));
        _t.Host.Step();
        // A frame after the destruction must add nothing to the four hooks already recorded.
        Assert.Equal(4, _events.Count);
    }

    [Fact]
    public void ErrorInOneComponentDoesNotStopTheFrame()
    {
        // The failing component is added first, so if components update in that order, a throw
        // that ended the frame would leave good.Update out of the list.
        var failing = new SceneObject(_t.World, "Bad").AddComponent(new Recorder(_events, "bad."));
        failing.RecordFrames = false;
        failing.OnUpdate = _ => throw new InvalidOperationException("boom");
        var fine = new SceneObject(_t.World, "Good").AddComponent(new Recorder(_events, "good."));
        var errors = new List<Exception>();
        _t.World.ErrorRaised += errors.Add;

        _t.Host.Step();

        Assert.Contains("good.Update", _events);
        // One throw in one frame gives one event and, below, one log line that carries the
        // exception's message.
        Assert.Single(errors);
        Assert.Single(_t.LogLines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }
}
