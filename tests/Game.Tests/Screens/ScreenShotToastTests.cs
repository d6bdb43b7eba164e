/*
 * Presses F12 in a loaded main scene and follows the result from the screenshot manager to the
 * message strip of the shared screens, which must name the saved path and then go away.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Services;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

public sealed class ScreenShotToastTests
{
    [Fact]
    public void F12_says_where_the_picture_went_for_a_few_seconds()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        using var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Main, 3);
        var asked = new List<string>();
        var shots = new SceneObject(host.World, "ScreenShotManager").AddComponent<ScreenShotManager>();
        // Records the requested path in place of taking a picture, so nothing is written to the
        // folder named below.
        shots.CaptureHandler = asked.Add;
        shots.Folder = "/shots";
        host.Host.Step(2);

        host.Host.PressKey(Key.F12);
        host.Host.Step();

        string path = Assert.Single(asked);
        var strip = host.World.Roots.First(r => r.Name == "SharedUI").Find("ScreenShotToast")!.Find("Strip")!;
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal("Screenshot saved: " + path, strip.Find("Text")!.GetComponent<Label>()!.Text);
        // The strip must be gone 3.2 seconds later.
        host.Host.StepSeconds(3.2f);
        Assert.False(strip.ActiveInHierarchy);
    }
}
