/*
 * Checks that the stored language decides the captions and number formats of the screens, and that
 * the switch in the settings changes them without a restart. A press moves to the next language,
 * stores its code and rebuilds the scene, so objects fetched before a press are out of date and
 * the tests look them up again. Each test sets English as the surrounding language first, which
 * gives a known start for the switch and for the expected texts.
 */
using Doubledeck.Engine;
using Doubledeck.Game;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Language;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

/// <summary>The language kept in the save is the one the screens are built in, numbers included, and a new choice in the settings rebuilds them at once.</summary>
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Shares the settings panel tests' way of starting a game on a given store.
    /// </summary>
    private static TestWorld InGame(MemoryPreferenceStore prefs) => SettingsPanelTests.InGame(prefs);

    /// <summary>Opens the settings and presses the language switch once, letting the scene build anew.</summary>
    private static void PressLanguageSwitch(TestWorld host)
    {
        // The panel gets 30 frames to open before the click, and the rebuild gets 30 more before
        // anything is read.
        GameScreen.Of(World.Current!)!.Ui!.ShowSettings();
        host.Host.Step(30);
        host.Click(ButtonNames.LanguageSwitch);
        host.Host.Step(30);
    }

    /// <summary>
    /// Finds only active objects, so a label that is missing or hidden makes the test throw.
    /// </summary>
    private static string TextOf(TestWorld host, string name) => host.Active(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_save_that_chose_russian_builds_the_board_in_russian_with_russian_numbers()
    {
        // Declared before the world and therefore disposed after it, so the language is put back
        // only when the screens are gone.
        using var english = Tr.Scope(Languages.English);
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(StoredKeys.Language.Name, "ru");
        using var host = InGame(prefs);
        GameScreen.Of(World.Current!)!.Levels.Score = 30272;
        host.Host.Step();

        Assert.Equal("ОЧКИ", TextOf(host, "ScoreCaption"));
        // Russian groups thousands with a narrow no-break space. It is written as an escape
        // because it looks just like an ordinary space in the source.
        Assert.Equal("30\u202F272", TextOf(host, "Score"));
    }

    [Fact]
    public void A_save_without_a_choice_speaks_the_systems_language_and_keeps_no_choice()
    {
        using var english = Tr.Scope(Languages.English);
        var prefs = new MemoryPreferenceStore();
        using var host = InGame(prefs);

        Assert.Equal("SCORE", TextOf(host, "ScoreCaption"));
        // Falling back to the system's language must not count as choosing it; the next check
        // makes sure that nothing was written to the store.
        Assert.Same(PlayerSettings.SystemLanguage, host.World.Services.Get<PlayerSettings>().SpokenLanguage);
        Assert.Equal("", prefs.GetString(StoredKeys.Language.Name));
    }

    [Fact]
    public void The_settings_switch_turns_the_screens_into_the_next_language_and_keeps_the_board()
    {
        using var english = Tr.Scope(Languages.English);
        var prefs = new MemoryPreferenceStore();
        // Stored as part of the saved game, so the same score must come back after the rebuild,
        // only with the German separator: 1,234 becomes 1.234.
        prefs.SetInt(StoredKeys.Score.Name, 1234);
        using var host = InGame(prefs);
        Assert.Equal("1,234", TextOf(host, "Score"));

        PressLanguageSwitch(host);

        Assert.Equal("de", prefs.GetString(StoredKeys.Language.Name));
        Assert.Equal("PUNKTE", TextOf(host, "ScoreCaption"));
        Assert.Equal("1.234", TextOf(host, "Score"));
        // Fetched after the switch, since the rebuild made a new panel; it must be open again
        // without the player's doing.
        var settings = GameScreen.Of(World.Current!)!.Ui!.SettingsPanel!;
        Assert.True(settings.Showing);
        Assert.Equal("SPRACHE: DEUTSCH", settings.SceneObject.Find(ButtonNames.LanguageSwitch)!.Find("Caption")!.GetComponent<Label>()!.Text);
        // The rebuild must replace the shared screens and not add a second set beside the old one.
        Assert.Single(host.World.Roots, root => root.IsAlive && root.Name == SharedUIManager.RootName);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void On_the_menu_the_settings_open_again_in_the_new_language()
    {
        using var english = Tr.Scope(Languages.English);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        using var host = TestWorld.Screens(prefs);
        host.Load(Doubledeck.Game.Scenes.GameScenes.Menu);
        host.Host.StepSeconds(1f);
        host.World.Components.OfType<MenuPanel>().First().OnClickSettings();
        host.Host.Step(30);
        host.Click(ButtonNames.LanguageSwitch);
        host.Host.Step(30);

        Assert.Equal("de", prefs.GetString(StoredKeys.Language.Name));
        // The menu panel from before the switch may still be listed, so only the living one is
        // taken, and there must be exactly one.
        var settings = host.World.Components.OfType<MenuPanel>().Single(m => m.SceneObject.IsAlive).Settings!;
        Assert.True(settings.Showing, "the settings closed when the language changed");
        Assert.Equal("SPRACHE: DEUTSCH", settings.SceneObject.Find(ButtonNames.LanguageSwitch)!.Find("Caption")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Past_the_last_language_the_switch_goes_back_to_the_systems()
    {
        using var english = Tr.Scope(Languages.English);
        var prefs = new MemoryPreferenceStore();
        // Takes whichever language is last in the list, so the test still holds when more are
        // added.
        prefs.SetString(StoredKeys.Language.Name, Languages.All[^1].Code);
        using var host = InGame(prefs);

        PressLanguageSwitch(host);

        // One press past the end clears the stored choice instead of wrapping round to the first
        // language's code, and the captions follow the system again.
        Assert.Equal("", prefs.GetString(StoredKeys.Language.Name));
        Assert.Equal("SCORE", TextOf(host, "ScoreCaption"));
    }
}
