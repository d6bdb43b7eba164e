/*
 * Plays through the screens as a player would: it loads scenes in a test world, clicks buttons and
 * presses keys by name, steps time and reads the labels and panels that result. Most tests start
 * in the game scene through one helper, and the later ones from the menu through another. Score,
 * level and multiplier are set on the level manager or through made-up steps instead of real
 * moves, so each test reaches its case directly. Labels and buttons catch up on a later frame,
 * which is why many checks follow a step.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

public sealed class GameScreenTests
{
    /// <summary>
    /// Writes the consent flag into the given store before loading, so whatever else a test needs
    /// to have saved must be in that store before the call. The caller disposes the world.
    /// </summary>
    private static TestWorld InGame(MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Main, 3);
        return host;
    }

    [Fact]
    public void Play_begins_with_the_display_shown_and_the_multiplier_badge_hidden_at_one()
    {
        using var host = InGame();
        var display = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!;
        Assert.True(display.Showing);
        // A multiplier of 1 changes no points, so its badge stays hidden.
        Assert.False(display.ScoreMultiplier!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_level_bar_reads_the_level_and_the_next_and_stands_at_the_progress()
    {
        using var host = InGame();
        var levels = GameScreen.Of(World.Current!)?.Levels!;
        levels.Level = 4;
        // 30 of 120 points is a quarter, which the slider must show as 0.25. The bar reads these
        // values on a frame, hence the step before the checks.
        levels.ElapsedScoreForNextLevel = 30;
        levels.ScoreToNextLevel = 120;
        host.Host.Step();
        var bar = host.Active("LevelBar")!;
        Assert.Equal("4", bar.Find("StartLevel")!.Find("Number")!.GetComponent<Label>()!.Text);
        Assert.Equal("5", bar.Find("EndLevel")!.Find("Number")!.GetComponent<Label>()!.Text);
        Assert.Equal(0.25f, bar.GetComponent<Slider>()!.NormalizedValue, 4);
    }

    [Fact]
    public void The_score_text_is_made_only_when_the_score_changes()
    {
        using var host = InGame();
        var score = host.Active("Score")!.GetComponent<Label>()!;
        GameScreen.Of(World.Current!)!.Levels.Score = 1234;
        host.Host.Step();
        string shown = score.Text;
        Assert.Equal("1,234", shown);
        // Compares the string object and not its text: a label that formatted the score anew each
        // frame would hold an equal but different string and fail. The second score shows that a
        // real change still gets through.
        host.Host.Step(5);
        Assert.Same(shown, score.Text);
        GameScreen.Of(World.Current!)!.Levels.Score = 1240;
        host.Host.Step();
        Assert.Equal("1,240", score.Text);
    }

    [Fact]
    public void A_combo_pop_up_comes_only_for_combos_of_two_and_more()
    {
        using var host = InGame();
        var levels = GameScreen.Of(World.Current!)?.Levels!;
        // Merge takes the state shown so far, the card made and its place in the chain. The first
        // merge of a chain is no combo, so nothing may appear.
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, 4, 1), new Vector2(0f, 1f));
        Assert.Empty(host.World.Components.OfType<ComboEffect>());
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, 8, 2), new Vector2(0.5f, 1.5f));
        var popUp = Assert.Single(host.World.Components.OfType<ComboEffect>());
        Assert.Equal("x2", popUp.SceneObject.Find("Text")!.GetComponent<Label>()!.Text);
        // Below the merging card, not over it.
        Assert.True(Vector2.Distance(new Vector2(0.5f, 1.5f - GamePlayPanel.ComboDrop), new Vector2(popUp.Transform.Position.X, popUp.Transform.Position.Y)) < 1e-4f);

        // The chain's next step takes the last one's place rather than piling up over it.
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, 16, 3), new Vector2(0.5f, 1.5f));
        // After the step only living effects are counted, so a replaced pop-up that is still
        // listed does not matter, but two visible ones would fail.
        host.Host.Step();
        var next = Assert.Single(host.World.Components.OfType<ComboEffect>(), c => c.IsAlive);
        Assert.Equal("x3", next.SceneObject.Find("Text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_bonus_routine_ends_with_the_resting_badge_showing_the_new_multiplier()
    {
        using var host = InGame();
        var display = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!;
        var effect = display.ScoreMultiplierEffect!;
        // The effect moves and scales during the routine; these are kept to prove that it is put
        // back, so that a later bonus starts from the same place.
        var startPoint = effect.Transform.Position;
        var startScale = effect.Transform.LocalScale;
        // Set before the routine starts, because the resting badge must end up showing this new
        // value.
        GameScreen.Of(World.Current!)!.Levels.Multiplier = 2;
        var routine = display.StartRoutine(display.ScoreBonusUIAnim());
        // Long enough for the whole routine: by now both effects must be switched off and only the
        // badge left.
        host.Host.StepSeconds(1.6f);
        Assert.True(display.ScoreMultiplier!.SceneObject.ActiveSelf);
        Assert.Equal("x2", display.ScoreMultiplier.SceneObject.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.False(display.BonusEffect!.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(startPoint, effect.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(startScale, effect.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void The_bomb_video_button_shows_while_the_slot_is_locked_and_a_watched_video_unlocks_it()
    {
        using var host = InGame();
        var bomb = GameScreen.Of(World.Current!)!.Levels.PlayManager.BombCardDrawer;
        Assert.True(bomb.IsLocked);
        // The offer is already there on loading, unlike the one at a filled holder, which waits
        // for a video.
        Assert.NotNull(host.Active(ButtonNames.BombVideoButton));
        // Gives a video time to become available before the click; the holder test shows that none
        // is on offer at first but one is 1.1 s later.
        host.Host.StepSeconds(1.1f);
        host.Click(ButtonNames.BombVideoButton);
        // Lets the video play to its end, since the slot is unlocked only by a watched one. The
        // button then needs one more frame to go.
        host.Host.StepSeconds(3.2f);
        Assert.False(bomb.IsLocked);
        host.Host.Step();
        Assert.Null(host.Active(ButtonNames.BombVideoButton));
    }

    [Fact]
    public void A_filled_holder_offers_its_video_only_while_one_is_available()
    {
        using var host = InGame();
        var discarder = GameScreen.Of(World.Current!)!.Levels.PlayManager.Discarder;
        Assert.True(discarder.Holders.Count > 0);
        host.Host.Step();
        // An empty holder has nothing to clear, so it offers no video.
        Assert.Null(host.Active("DiscardVideoButton0"));
        GameScreen.Of(World.Current!)!.Levels.PlayManager.Play(BoardMove.Discard);
        host.Host.Step();
        Assert.True(discarder.Holders[0].IsFilled);
        // The holder is filled by now, so the only thing still missing is an available video.
        Assert.Null(host.Active("DiscardVideoButton0"));
        host.Host.StepSeconds(1.1f);
        Assert.NotNull(host.Active("DiscardVideoButton0"));
        // Only the filled holder gets a button; the discarded card went into the first one, and
        // the second is still empty.
        Assert.Null(host.Active("DiscardVideoButton1"));

        host.Click("DiscardVideoButton0");
        // Watching to the end empties the holder, and the button goes on the next frame.
        host.Host.StepSeconds(3.2f);
        Assert.False(discarder.Holders[0].IsFilled);
        host.Host.Step();
        Assert.Null(host.Active("DiscardVideoButton0"));
    }

    /// <summary>
    /// Covers a level that unlocks a card type and brings its picture, one with nothing new that
    /// gets the general message, and level 1, which has its own text but no picture.
    /// </summary>
    [Theory]
    [InlineData(2, "Bombs unlocked! A bomb clears a stack when it meets its number", true)]
    [InlineData(7, UIManager.GenericLevelUpMessage, false)]
    [InlineData(1, "Match equal cards to double them", false)]
    public void A_level_up_announces_what_that_level_unlocks(int level, string message, bool hasImage)
    {
        using var host = InGame();
        var ui = GameScreen.Of(World.Current!)?.Ui!;
        ui.OnLeveledUp(level);
        var panel = ui.LevelUpPanel!;
        Assert.True(panel.Showing);
        Assert.Equal(message, panel.Message);
        // Checks both the panel's value and the object on screen, so a picture that is set but not
        // shown, or one left over without a value, fails.
        Assert.Equal(hasImage, panel.Image != null);
        Assert.Equal(hasImage, host.Active("Image") != null);
        // Lets the panel finish opening before the click, and the same wait afterwards lets it
        // finish closing.
        host.Host.StepSeconds(0.3f);
        host.Click(ButtonNames.CloseButton);
        host.Host.StepSeconds(0.3f);
        Assert.False(panel.Showing);
    }

    [Fact]
    public void At_start_up_the_splash_title_and_the_loading_panel_never_show_together()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        using var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Splash, 1);
        bool loadingSeen = false;
        // Ends on reaching the game scene; the 300 frames only keep a stuck start-up from looping
        // forever. Each frame is checked before it is stepped, so the very first one counts too.
        for (int frame = 0; frame < 300 && host.World.Scenes.ActiveScene != GameScenes.Main; frame++)
        {
            // Once the splash canvas is gone the lookup gives null, which counts as not visible.
            bool splashTitle = host.Active("SplashCanvas")?.Find("Title")?.ActiveInHierarchy ?? false;
            bool loading = World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.SceneObject.ActiveInHierarchy;
            Assert.False(splashTitle && loading, $"frame {frame}: the splash's title shows through the loading panel");
            loadingSeen |= loading;
            host.Host.Step();
        }

        // Without this the test would also pass if the loading panel never appeared at all.
        Assert.True(loadingSeen);
        Assert.Equal(GameScenes.Main, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Several_level_ups_in_one_move_keep_the_news_of_what_one_unlocked()
    {
        using var host = InGame();
        var levels = GameScreen.Of(World.Current!)?.Levels!;
        // Two merges of one chain, each worth a level: to 3, which brings stars, then to 4, which brings nothing.
        levels.ShowStep(ScreenSteps.LevelUp(levels.Shown, 3), Vector2.Zero);
        levels.ShowStep(ScreenSteps.LevelUp(levels.Shown, 4), Vector2.Zero);

        // The level is that of the last step while the message and picture come from the first: a
        // level without news must not overwrite one that had some.
        Assert.Equal(4, levels.Level);
        Assert.Equal("Stars unlocked! A star doubles the card it meets", GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!.Message);
        Assert.NotNull(GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!.Image);
    }

    [Fact]
    public void The_game_over_panel_shows_the_scores_and_offers_rating_a_second_after_a_best()
    {
        using var host = InGame();
        // The test for a score under the best sets the same number of games, so the two differ in
        // the score and not in this count.
        World.Current!.Services.Get<CareerStats>().GamesStarted = 20;
        var levels = GameScreen.Of(World.Current!)?.Levels!;
        // Nothing is stored as best, so 2,000 points set a new one.
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, 2000, 1), Vector2.Zero);
        levels.EndGame();
        host.Host.StepSeconds(0.55f);
        var panel = GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!;
        Assert.True(panel.Showing);
        // The best is shown in full at once, while the score below it is still to be counted up
        // and is checked only at the end.
        Assert.Equal("BEST - 2,000", host.Active("GameOverPanel")!.Find("Best")!.GetComponent<Label>()!.Text);
        Assert.False(World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Showing);
        // Brings the total to 1.6 s after the end of the game. The prompt was absent at 0.55 s, so
        // it must come on its own delay and not together with the panel.
        host.Host.StepSeconds(1.05f);
        Assert.True(World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Showing);
        Assert.False(panel.Counting);
        Assert.Equal("2,000", host.Active("GameOverPanel")!.Find("Score")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_game_that_beats_the_best_counts_its_score_up_tells_its_figures_and_marks_the_new_best()
    {
        var prefs = new MemoryPreferenceStore();
        // Below the 1,500 points scored later, so this game beats it. The figures are stored
        // before loading because the game takes them up from the save.
        prefs.SetInt(StoredKeys.BestScore.Name, 1000);
        prefs.SetInt(StoredKeys.GameMerges.Name, 1234);
        prefs.SetInt(StoredKeys.GameLongestCombo.Name, 5);
        prefs.SetInt(StoredKeys.GameTwoZeroFortyEights.Name, 1);
        prefs.SetInt(StoredKeys.GameHighestCard.Name, 2048);
        using var host = InGame(prefs);
        var levels = GameScreen.Of(World.Current!)!.Levels;
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, 1500, 1), Vector2.Zero);
        levels.EndGame();
        // Chosen to fall in the middle of the count, after it has left zero and before it reaches
        // 1,500.
        host.Host.StepSeconds(0.7f);

        var panel = GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!;
        var body = host.Active("GameOverPanel")!;
        // Thousands separators have to be allowed, since the label may already read something like
        // "1,043".
        int halfway = int.Parse(body.Find("Score")!.GetComponent<Label>()!.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(panel.Counting);
        Assert.InRange(halfway, 1, 1499);
        // The mark waits for the count to finish, so the number does not give the result away
        // while it is still running.
        Assert.False(body.Find("NewBest")!.ActiveSelf);

        Assert.True(host.Host.StepUntil(() => !panel.Counting, 2f));
        Assert.Equal("1,500", body.Find("Score")!.GetComponent<Label>()!.Text);
        Assert.True(panel.IsNewBest);
        Assert.True(body.Find("NewBest")!.ActiveSelf);
        // The mark takes the caption's place; only one of the two may be visible.
        Assert.False(body.Find("ScoreCaption")!.ActiveSelf);
        string[] figures = [.. Enumerable.Range(0, 4).Select(i => body.Find("Figure" + i)!.Find("Value")!.GetComponent<Label>()!.Text)];
        // Merges, longest combo, number of 2048s and highest card, in that order. Counts get a
        // separator, but the card keeps its plain "2048" as printed on a card.
        Assert.Equal(["1,234", "5", "1", "2048"], figures);

        // The next game starts its figures from nothing (the move that ends a game stores its flag).
        prefs.SetInt(StoredKeys.IsGameOver.Name, 1);
        // Restarting with the flag set must drop the finished game's counts from the store, or the
        // next game would go on adding to them.
        host.Click(ButtonNames.RestartButton);
        host.Host.Step(3);
        Assert.False(prefs.HasKey(StoredKeys.GameMerges.Name));
    }

    [Fact]
    public void A_score_under_the_best_gets_no_rating_prompt_and_restart_skips_the_loading_screen()
    {
        var prefs = new MemoryPreferenceStore();
        // Above the 1,500 scored here, so neither the new-best mark nor the rating prompt may
        // follow.
        prefs.SetInt(StoredKeys.BestScore.Name, 2000);
        using var host = InGame(prefs);
        World.Current!.Services.Get<CareerStats>().GamesStarted = 20;
        var levels = GameScreen.Of(World.Current!)!.Levels;
        levels.ShowStep(ScreenSteps.Merge(levels.Shown, 1500, 1), Vector2.Zero);
        GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!.Show(false, null);
        // Passes the time after which a best would bring up the prompt, so its absence means
        // something.
        host.Host.StepSeconds(1.5f);
        Assert.Equal("1,500", host.Active("GameOverPanel")!.Find("Score")!.GetComponent<Label>()!.Text);
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!.IsNewBest);
        Assert.False(World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Showing);

        host.Click(ButtonNames.RestartButton);
        // Read straight after the click, with no step between: a loading screen that was shown
        // even briefly would still be up here.
        Assert.False(World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing);
        Assert.Equal(GameScenes.Main, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void More_opens_from_the_display_and_home_goes_to_the_menu_behind_the_loading_screen()
    {
        using var host = InGame();
        host.Click(ButtonNames.MoreButton);
        host.Host.StepSeconds(0.3f);
        Assert.True(GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Showing);
        Assert.Equal("FavoriteButton", host.Active(ButtonNames.FavoriteButton)!.GetComponent<FavoriteButton>()!.SceneObject.Name);
        host.Click(ButtonNames.HomeButton);
        // Going home does use the loading screen. It must be up at once, before the menu scene has
        // become active.
        Assert.True(World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing);
        Assert.True(host.Host.StepUntil(() => host.World.Scenes.ActiveScene == GameScenes.Menu, 2f));
    }

    [Fact]
    public void The_sound_buttons_toggle_the_switch_and_show_its_state()
    {
        using var host = InGame();
        GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!.Show(false, null);
        host.Host.Step();
        var icon = host.Active(ButtonNames.SoundButton)!.Find("Icon")!.GetComponent<Image>()!;
        var on = UiKit.SpriteNamed(host.World, ArtNames.IconSoundOn);
        // Guards the comparisons below: if the picture were missing, null would equal null and
        // they would pass for nothing.
        Assert.NotNull(on);
        Assert.Same(on, icon.Sprite);
        host.Click(ButtonNames.SoundButton);
        Assert.False(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
        // No step since the click, so the icon must change within the click itself.
        Assert.Same(UiKit.SpriteNamed(host.World, ArtNames.IconSoundOff), icon.Sprite);

        // Switched with M while the panel is closed: the panel shows the new state when it opens again.
        GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Hide(false, null);
        host.Host.Step();
        // The key reaches the switch although the panel is hidden, so the icon can be out of date
        // until the panel opens again.
        host.Host.PressKey(Key.M);
        Assert.True(World.Current!.Services.Get<AudioManager>().IsSoundEnable);
        GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!.Show(false, null);
        host.Host.Step();
        Assert.Same(on, icon.Sprite);
    }

    [Fact]
    public void The_menu_shows_the_best_with_its_prefix_and_play_loads_the_game_behind_the_loading_screen()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.BestScore.Name, 512);
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        using var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Menu);
        Assert.Equal("BEST 512", host.Active("BestScore")!.GetComponent<Label>()!.Text);
        host.Click(ButtonNames.PlayButton);
        Assert.True(World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing);
        Assert.True(host.Host.StepUntil(() => host.World.Scenes.ActiveScene == GameScenes.Main, 2f));
        // Checks the kind of game handed over to the new scene: with nothing saved, Play asks for
        // a new one.
        Assert.Equal(GameType.New, World.Current!.Services.Get<GameManager>().LoadGameData.GameType);
    }

    /// <summary>
    /// Consent is stored first, as for the game scene, and half a second passes so that tests begin
    /// with a settled menu. The caller disposes the world.
    /// </summary>
    private static TestWorld AtMenu()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Menu);
        host.Host.StepSeconds(0.5f);
        return host;
    }

    [Theory]
    [InlineData(ButtonNames.StatsButton, Key.S, "StatsPanel")]
    [InlineData(ButtonNames.SettingsButton, Key.F1, "SettingsPanel")]
    public void The_menu_opens_the_statistics_and_the_settings_by_button_and_by_key_and_Escape_closes_them(string button, Key key, string panelName)
    {
        using var host = AtMenu();
        // Looked up through the canvas root, because a closed panel is inactive and the search for
        // active objects would not find it.
        var panel = host.World.Roots.First(r => r.Name == "MenuCanvas").Find(panelName)!.GetComponent<AnimatedPanel>()!;

        host.Click(button);
        host.Host.StepSeconds(0.5f);
        Assert.True(panel.Showing);
        host.Host.PressKey(Key.Escape);
        host.Host.StepSeconds(0.5f);
        Assert.False(panel.Showing);

        // The same key opens and closes the panel, so it is pressed twice with time for the
        // animation after each press.
        host.Host.PressKey(key);
        host.Host.StepSeconds(0.5f);
        Assert.True(panel.Showing);
        host.Host.PressKey(key);
        host.Host.StepSeconds(0.5f);
        Assert.False(panel.Showing);
        // Neither Escape nor the keys may have led away from the menu while they were closing a
        // panel.
        Assert.Equal(GameScenes.Menu, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void How_to_play_on_the_menu_starts_the_game_with_the_guide_at_its_first_step()
    {
        using var host = AtMenu();
        host.Click(ButtonNames.HowToPlayButton);
        // Waits for the scene and the guide together. The screen, its panels or the guide may not
        // exist yet on the frames in between, so each link may be null and then simply counts as
        // not ready.
        Assert.True(host.Host.StepUntil(() => host.World.Scenes.ActiveScene == GameScenes.Main && GameScreen.Of(host.World)?.Ui?.Guide is { Showing: true }, 3f));
        // Steps are counted from 1, so this is the guide's beginning.
        Assert.Equal(1, GameScreen.Of(host.World)!.Ui!.Guide!.Step);
    }
}
