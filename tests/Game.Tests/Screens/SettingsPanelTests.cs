/*
 * Drives the settings panel with key presses and clicks in the real game scene, then compares
 * stored preferences, live settings and what is drawn. InGame starts each world from a preference
 * store, so a test that needs starting values writes them there first. The panel is opened by F1
 * or through the More panel, and simulated time is stepped before its state is read. Caption and
 * Labels pick the texts out of the object tree.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

/// <summary>The settings panel on the real game scene: each control stores its setting, in range, and the game takes it at once.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// Consent is stored before the world is built, so the consent question does not come up over
    /// the game. The caller owns the returned world and must dispose it.
    /// </summary>
    internal static TestWorld InGame(MemoryPreferenceStore prefs)
    {
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Main, 3);
        return host;
    }

    [Fact]
    public void A_save_from_before_the_settings_reads_their_defaults_and_F1_opens_and_closes_the_panel()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = InGame(prefs);

        // The store holds nothing but the consent answer here, so these values are the defaults.
        Assert.Equal(100, host.World.Services.Get<PlayerSettings>().EffectsVolume);
        Assert.False(host.World.Services.Get<PlayerSettings>().ReducedMotion);
        Assert.False(host.World.Services.Get<PlayerSettings>().ColourBlindPalette);
        Assert.Equal(100, host.World.Services.Get<PlayerSettings>().InterfaceSize);
        Assert.Equal(1f, host.World.EffectsVolume);

        host.Host.PressKey(Key.F1);
        host.Host.StepSeconds(0.5f);
        var panel = GameScreen.Of(World.Current!)!.Ui!.SettingsPanel!;
        Assert.True(panel.Showing);
        Assert.Equal("EFFECTS 100 %", Caption(host, "Volume", "Value"));
        host.Host.PressKey(Key.F1);
        host.Host.StepSeconds(0.5f);
        Assert.False(panel.Showing);
    }

    /// <summary>
    /// The four words stand for volume down, volume up, size down and size up. Volume 0 greys only
    /// its down button; volume 100 with size 150 greys both up buttons; size 90 greys size down.
    /// </summary>
    [Theory]
    [InlineData(0, 120, "grey live live live")]
    [InlineData(100, 150, "live grey live grey")]
    [InlineData(50, 90, "live live grey live")]
    public void Each_stepper_is_greyed_at_its_end_of_the_range(int volume, int size, string looks)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.EffectsVolume.Name, volume);
        prefs.SetInt(StoredKeys.InterfaceSize.Name, size);
        using var host = InGame(prefs);
        host.Host.PressKey(Key.F1);
        host.Host.StepSeconds(0.5f);

        string[] names = [ButtonNames.VolumeDownButton, ButtonNames.VolumeUpButton, ButtonNames.SizeDownButton, ButtonNames.SizeUpButton];
        // Grey is judged by an alpha below 1 on the button's target graphic. The query runs only
        // inside string.Join, while the world is still up.
        var shown = names.Select(n => host.Active(n)!.GetComponent<Button>()!.TargetGraphic!.Color.A < 1f ? "grey" : "live");
        Assert.Equal(looks, string.Join(" ", shown));
    }

    [Fact]
    public void Each_interface_size_up_to_the_largest_draws_a_panels_text_larger_in_a_540_by_960_window()
    {
        var drawn = new List<float>();
        for (int size = 100; size <= PlayerSettings.MaxInterfaceSize; size += SettingsPanel.SizeStep)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(StoredKeys.InterfaceSize.Name, size);
            // Declared inside the loop, so each world is disposed before the next size builds its
            // own and World.Current belongs to the size being measured.
            using var host = InGame(prefs);
            host.Host.PressKey(Key.F1);
            host.Host.StepSeconds(0.5f);
            var panel = GameScreen.Of(World.Current!)!.Ui!.SettingsPanel!.SceneObject;
            var sized = panel.Find("Size")!.Transform;
            var title = Labels(panel.Transform).Single(l => l.Text == "SETTINGS");
            // The frame stops growing where the window ends; the text goes on.
            var room = sized.SceneObject.GetComponent<RectTransform>()!.Size;
            var body = sized.SceneObject.Find("Body")!.GetComponent<RectTransform>()!.SizeDelta;
            Assert.True(body.X * sized.LocalScale.X <= room.X + 0.01f && body.Y * sized.LocalScale.Y <= room.Y + 0.01f, $"at {size} % the frame is larger than the window");
            // Text can grow through the panel's scale or through the font size, so their product
            // is what gets compared.
            drawn.Add(sized.LocalScale.X * title.FontSize);
        }

        // Sorted order alone would let two equal sizes pass; together with the distinct count it
        // demands that each step draws strictly larger text.
        Assert.Equal(drawn.Order(), drawn);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.Equal(1.5f, drawn[^1] / drawn[0], 3);
    }

    /// <summary>
    /// Walks the tree depth first, giving a node's own label before those of its children. Inactive
    /// nodes are included, so a text searched with Single must be unique among hidden labels too.
    /// </summary>
    private static IEnumerable<Label> Labels(Transform node)
    {
        if (node.SceneObject.GetComponent<Label>() is { } label)
        {
            yield return label;
        }

        foreach (var child in node.Children)
        {
            foreach (var found in Labels(child))
            {
                yield return found;
            }
        }
    }

    [Fact]
    public void Each_control_stores_its_setting_in_range_and_takes_effect_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = InGame(prefs);
        host.Click(ButtonNames.MoreButton);
        host.Host.StepSeconds(0.5f);
        host.Click(ButtonNames.SettingsButton);
        host.Host.StepSeconds(0.5f);
        // Opening the settings from the More panel must close the More panel.
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Showing);

        // Each press takes 10 off, so two presses bring the default 100 down to 80, stored as a
        // whole number and applied to the world as 0.8.
        host.Click(ButtonNames.VolumeDownButton);
        host.Click(ButtonNames.VolumeDownButton);
        Assert.Equal(80, prefs.GetInt(StoredKeys.EffectsVolume.Name, -1));
        Assert.Equal(0.8f, host.World.EffectsVolume, 3);
        Assert.Equal("EFFECTS 80 %", Caption(host, "Volume", "Value"));
        for (int i = 0; i < 12; i++)
        {
            host.Click(ButtonNames.SizeUpButton);
        }

        // Presses beyond the end of the range must leave the stored size at the maximum, not carry
        // it further.
        Assert.Equal(PlayerSettings.MaxInterfaceSize, prefs.GetInt(StoredKeys.InterfaceSize.Name, -1));
        host.Host.Step();
        // The settings panel's own body grows, as far as the window holds it.
        var sized = GameScreen.Of(World.Current!)!.Ui!.SettingsPanel!.SceneObject.Find("Size")!;
        Assert.InRange(sized.Transform.LocalScale.X, 1.01f, 1.5f);

        host.Click(ButtonNames.SoundSwitch);
        Assert.False(host.World.Services.Get<AudioManager>().IsSoundEnable);
        Assert.Equal("SOUND: OFF", Caption(host, ButtonNames.SoundSwitch, "Caption"));

        host.Click(ButtonNames.MotionSwitch);
        Assert.True(host.World.Services.Get<PlayerSettings>().ReducedMotion);
        Assert.Equal(PlayerSettings.ReducedMotionPace, host.World.Services.Get<PlayerSettings>().MotionPace);

        // This card is already on the board, so the test proves that the switch repaints existing
        // cards and not just later ones. Its colour is kept before the click for the comparison
        // below.
        var top = GameScreen.Of(World.Current!)!.Board.Drawer.TopCard!;
        var before = top.Renderer.Color;
        host.Click(ButtonNames.PaletteSwitch);
        Assert.Equal(1, prefs.GetInt(StoredKeys.ColourBlindPalette.Name, -1));
        Assert.Equal(CardPalette.ColourBlind[CardPalette.IndexOf(top.Value)], top.Renderer.Color);
        Assert.NotEqual(before, top.Renderer.Color);
        Assert.True(top.SceneObject.Find("Shape")!.ActiveSelf);
    }

    /// <summary>
    /// Looks for the label inside an active owner, because the same label name, such as Value, can
    /// occur under several controls. It throws when the owner is not in sight.
    /// </summary>
    private static string Caption(TestWorld host, string owner, string label) => host.Active(owner)!.Find(label)!.GetComponent<Label>()!.Text;
}
