/*
 * Checks the life cycle of an animated panel: which state it is in, when its object is active, and
 * in what order its event, its completion hooks and the caller's callback run. A probe panel
 * writes the hooks and the event into one list, so a single comparison covers both their order and
 * their number. Most tests start from a hidden panel made by the helper, with or without an
 * animation, and step the host's clock to move an animation along.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

public sealed class ShowHidableTests
{
    /// <summary>
    /// Shares its list with the event handler added in the helper, and with callbacks that choose
    /// to write there, so the order across these sources can be seen.
    /// </summary>
    private sealed class ProbePanel : AnimatedPanel
    {
        public List<string> Calls { get; } = new();

        protected override void OnShowCompleted() => Calls.Add("showCompleted");

        protected override void OnHideCompleted() => Calls.Add("hideCompleted");
    }

    /// <summary>
    /// Returns the host beside the panel because the caller must dispose it; the tests do so with a
    /// using declaration on the deconstructed value.
    /// </summary>
    private static (TestWorld Host, ProbePanel Panel) Make(bool animated)
    {
        var host = TestWorld.Screens();
        var obj = new SceneObject(host.World, "Probe");
        var panel = obj.AddComponent<ProbePanel>();
        if (animated)
        {
            // Half a second long: the animated test steps to either side of this length to see the
            // state before and after the end.
            panel.Anim = PanelAnimation.Attach(obj, null, 0.5f);
        }

        // Hidden before the handler is attached, since an active panel counts as shown and Show
        // would throw. The list therefore starts empty.
        obj.SetActive(false);
        panel.ShowStateChanged += (_, shown) => panel.Calls.Add(shown ? "event:true" : "event:false");
        return (host, panel);
    }

    [Fact]
    public void An_unanimated_show_completes_inside_the_call_in_order()
    {
        var (host, panel) = Make(animated: false);
        using var _ = host;
        panel.Show(false, () => panel.Calls.Add("callback"));
        Assert.Equal(["event:true", "showCompleted", "callback"], panel.Calls);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_animated_hide_stays_active_until_the_hide_state_ends()
    {
        var (host, panel) = Make(animated: true);
        using var _ = host;
        panel.Show(true, null);
        Assert.Equal(ShowState.ShowAnimation, panel.CurrentShowState);
        host.Host.StepSeconds(0.6f);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);

        bool called = false;
        panel.Hide(true, () => called = true);
        // 0.4 s is short of the half second, so the object must still be active and the callback
        // not yet run. The further 0.15 s makes 0.55 s and passes the end.
        host.Host.StepSeconds(0.4f);
        Assert.Equal(ShowState.HideAnimation, panel.CurrentShowState);
        Assert.True(panel.Showing);
        Assert.False(called);
        host.Host.StepSeconds(0.15f);
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.False(panel.Showing);
        Assert.True(called);
        Assert.Equal(["event:true", "showCompleted", "event:false", "hideCompleted"], panel.Calls);
    }

    [Fact]
    public void Showing_a_shown_panel_or_hiding_a_hidden_one_fails_and_changes_nothing()
    {
        var (host, panel) = Make(animated: false);
        using var _ = host;
        // The helper hands the panel over hidden, so Hide is the wrong call here; the state checks
        // after each throw show that the refused call left nothing half done.
        Assert.Throws<InvalidOperationException>(() => panel.Hide(false, null));
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        panel.Show(false, null);
        Assert.Throws<InvalidOperationException>(() => panel.Show(false, null));
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
    }

    [Fact]
    public void A_panel_active_from_the_start_counts_as_shown()
    {
        using var host = TestWorld.Screens();
        // Never deactivated, so the object is active while the state still reads Hide. Show is
        // refused all the same, so the state alone does not decide whether a panel counts as
        // shown.
        var panel = new SceneObject(host.World, "Open").AddComponent<ProbePanel>();
        Assert.Equal(ShowState.Hide, panel.CurrentShowState);
        Assert.Throws<InvalidOperationException>(() => panel.Show(false, null));
        panel.Hide(false, null);
        Assert.False(panel.Showing);
    }

    [Fact]
    public void Setting_the_state_moves_the_active_flag_only_where_it_must()
    {
        var (host, panel) = Make(animated: false);
        using var _ = host;
        // Setting the state directly on a hidden panel leaves it inactive and raises no event.
        // Only the first change to Show activates it, and the completion hook does not run on this
        // path.
        panel.CurrentShowState = ShowState.HideAnimation;
        Assert.False(panel.Showing);
        Assert.Equal(ShowState.HideAnimation, panel.CurrentShowState);
        panel.CurrentShowState = ShowState.HideAnimation;
        Assert.Empty(panel.Calls);
        panel.CurrentShowState = ShowState.Show;
        panel.CurrentShowState = ShowState.Show;
        Assert.Equal(["event:true"], panel.Calls);
    }

    [Fact]
    public void Dependent_objects_follow_the_panel_skipping_destroyed_ones()
    {
        var (host, panel) = Make(animated: false);
        using var _ = host;
        var a = new SceneObject(host.World, "A");
        var b = new SceneObject(host.World, "B");
        a.SetActive(false);
        b.SetActive(false);
        panel.DependObjects.Add(a);
        panel.DependObjects.Add(b);
        panel.Show(false, null);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // The destroyed object stays in the list, so Hide has to pass over it and still reach the
        // one behind it.
        SceneObject.Destroy(a);
        panel.Hide(false, null);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void A_panel_without_the_state_never_completes_its_animated_show()
    {
        using var host = TestWorld.Screens();
        var obj = new SceneObject(host.World, "NoStates");
        var panel = obj.AddComponent<ProbePanel>();
        // A bare animator without the states that the attach helper provides. After a full second
        // the panel is still in its show animation, so a caller waiting for the callback would
        // wait for good.
        panel.Anim = obj.AddComponent<Animator>();
        obj.SetActive(false);
        bool called = false;
        panel.Show(true, () => called = true);
        host.Host.StepSeconds(1f);
        Assert.Equal(ShowState.ShowAnimation, panel.CurrentShowState);
        Assert.False(called);
    }
}
