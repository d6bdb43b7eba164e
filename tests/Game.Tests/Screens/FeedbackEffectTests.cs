/*
 * Checks two timed effects on the screen: the bar that counts down and the pop-up that shows a
 * combo. The bar and the colour rule are tested on objects built by hand, while the pop-up's reuse
 * is tested in the loaded game scene, where the play display creates it. Time moves only when the
 * host is stepped, which makes exact frame counts and fractions possible.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

public sealed class FeedbackEffectTests
{
    [Fact]
    public void The_countdown_bar_empties_over_its_time_and_times_out_once()
    {
        using var host = TestWorld.Screens();
        var obj = new SceneObject(host.World, "Bar");
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        // Inactive while the bar is added and configured, so the countdown starts only at the
        // activation further down, with its image and time already set.
        obj.SetActive(false);
        var bar = obj.AddComponent<TimeOutProgressBar>();
        bar.Configure(image, 3f);
        int timeOuts = 0;
        long frameOfTimeOut = 0;
        bar.TimeOut += _ =>
        {
            timeOuts++;
            frameOfTimeOut = host.World.Time.FrameCount;
        };
        obj.SetActive(true);
        long start = host.World.Time.FrameCount;
        host.Host.Step();
        // One frame is 1/60 s, so 1 − (1/60)/3 = 0.9944 is left after the first step and 0.9889
        // after the second.
        Assert.Equal(0.9944f, bar.Normalized, 3);
        host.Host.Step();
        Assert.Equal(0.9889f, bar.Normalized, 3);
        // Runs past the three seconds, so a second time-out would be counted too.
        host.Host.StepSeconds(3.2f);
        Assert.Equal(1, timeOuts);
        // 3 s × 60 frames = 180, with one frame either way for rounding.
        Assert.InRange(frameOfTimeOut - start, 179, 181);
        Assert.False(obj.ActiveSelf);

        // Running out switched the object off; switching it on again must refill the whole time.
        obj.SetActive(true);
        Assert.Equal(3f, bar.CurrentTimeOut);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    public void Combo_colours_walk_the_list_and_wrap(int combo, int colourIndex)
    {
        using var host = TestWorld.Screens();
        Color[] colours = [Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF")];
        var obj = new SceneObject(host.World, "Combo");
        var label = obj.AddComponent<Label>();
        var image = obj.AddComponent<Image>();
        var effect = obj.AddComponent<ComboEffect>();
        effect.Configure(label, image, colours);
        effect.Combo = combo;
        // From 2 on the index is (combo − 2) mod 3: a combo of 6 gives 4 mod 3 = 1. Lower combos
        // take the first colour.
        Assert.Equal(colours[colourIndex], image.Color);
        Assert.Equal("x" + combo, label.Text);
    }

    [Fact]
    public void A_combo_pop_up_of_the_game_goes_away_once_popped_and_comes_back_as_new_for_the_next_combo()
    {
        using var host = TestWorld.Screens();
        host.Load(GameScenes.Main);
        var display = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!;
        display.LevelManagerOnScored(8, 3, new Vector2(1f, 2f));
        var popUp = host.World.Components.OfType<ComboEffect>().Single();
        var label = popUp.SceneObject.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal(1f, popUp.Transform.Position.X, 3);
        Assert.Equal(2f - GamePlayPanel.ComboDrop, popUp.Transform.Position.Y, 3);
        // Taken right after the pop-up appears, before the animation can change its scale and
        // colour, to compare with the second showing.
        var fresh = (popUp.Transform.LocalScale, label.Color);
        host.Host.StepSeconds(1f);
        Assert.False(popUp.SceneObject.ActiveInHierarchy);

        display.LevelManagerOnScored(16, 4, new Vector2(-1f, 0f));
        // The same object must serve again, so whatever the first run changed has to be put back;
        // the comparison with the fresh look below proves it.
        Assert.Same(popUp, host.World.Components.OfType<ComboEffect>().Single());
        Assert.True(popUp.SceneObject.ActiveInHierarchy);
        Assert.Equal("x4", label.Text);
        Assert.Equal(-1f, popUp.Transform.Position.X, 3);
        Assert.Equal(fresh, (popUp.Transform.LocalScale, label.Color));
        host.Host.StepSeconds(1f);
        Assert.False(popUp.SceneObject.ActiveInHierarchy);
    }
}
