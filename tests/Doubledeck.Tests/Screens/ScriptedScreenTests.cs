/*
 * Plays whole games by script and checks the panels, adverts and stored values around the board.
 * Start writes the save into _dir, opens the game and returns once the board can be played; the
 * consent test makes its own run, because it needs a start without a stored answer. Scripts click
 * and wait in game seconds, and where the moment isn't fixed a test steps until the state it needs
 * appears.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Screens;

/// <summary>The screens around the board, played by scripts through the real pointer.</summary>
public sealed class ScriptedScreenTests : IDisposable
{
    private readonly TempDir _dir = new();
    private GameRun? _run;

    private GameRun Start(Dictionary<string, string>? board = null, Dictionary<string, int>? ints = null)
    {
        SaveFile.WriteBoard(_dir.Path, board ?? new Dictionary<string, string>(), ints);
        _run = new GameRun(_dir.Path);
        _run.UntilPlayable();
        return _run;
    }

    [Theory]
    [InlineData(ButtonNames.ConsentYes, 1)]
    [InlineData(ButtonNames.ConsentNo, 0)]
    public void The_first_start_asks_for_consent_and_keeps_the_answer(string button, int stored)
    {
        using var run = new GameRun();
        Assert.False(run.Prefs.HasKey("ConsentActive"));

        run.RunScript($"click {button}");
        run.UntilPlayable();

        // The fallback of -1 is neither answer, so a choice that was never stored fails for both
        // buttons.
        Assert.Equal(stored, run.Prefs.GetInt("ConsentActive", -1));
        Assert.Equal(GameScenes.Main, run.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_watched_video_unlocks_the_bomb_which_then_clears_a_stack()
    {
        var run = Start(new() { ["Stack_0"] = SaveFile.Stack(8, 4), ["_drawer"] = SaveFile.Stack(2, 2) });

        // The first wait gives a video time to load, the second lets it run to its end and grant
        // the reward.
        run.RunScript("wait 1.5", $"click {ButtonNames.BombVideoButton}", "wait 3.5");
        Assert.Equal("False", run.Stored("_bombCardDrawer"));

        run.RunScript("drag bomb stack 0", "settle");
        run.Settle();
        Assert.Equal("{\"_cards\":[]}", run.Stored("Stack_0"));
        Assert.Equal(11, run.Prefs.GetInt("Score", 0));
        Assert.Equal("True", run.Stored("_bombCardDrawer"));
    }

    [Fact]
    public void A_skipped_video_grants_nothing()
    {
        var run = Start();

        // Skips after one second, then waits long enough for a wrongly granted reward to show.
        run.RunScript("wait 1.5", $"click {ButtonNames.BombVideoButton}", "wait 1", $"click {ButtonNames.SkipAdButton}", "wait 3");

        Assert.True(run.Manager.BombCardDrawer.IsLocked);
        // The entry was never written at all, which is stricter than finding it stored as locked.
        Assert.Equal("<absent>", run.Stored("_bombCardDrawer"));
    }

    [Fact]
    public void A_filled_holder_is_emptied_by_its_video()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(4, 2) });
        run.RunScript("drag drawer discard", "wait 1.5");
        // Makes sure the holder was filled; otherwise the check after the video would pass without
        // the video doing anything.
        Assert.True(run.Manager.Discarder.Holders[0].IsFilled);

        run.RunScript($"click {ButtonNames.DiscardVideoButton(0)}", "wait 3.5");

        Assert.False(run.Manager.Discarder.Holders[0].IsFilled);
        Assert.DoesNotContain("\"isFilled\":true", run.Stored("_discarder"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_rewarded_coins_button_adds_its_coins()
    {
        var run = Start();

        run.RunScript("wait 1.5", $"click {ButtonNames.MoreButton}", $"click {ButtonNames.RewardCoinsButton}", "wait 3.5");

        Assert.True(run.Prefs.GetInt("Coins", 0) > 0);
    }

    [Fact]
    public void Reaching_a_level_shows_the_card_type_it_unlocks()
    {
        // The two 64s merge into 128, which takes 4900 to 5028 and so reaches level 2.
        var run = Start(new() { ["Stack_0"] = SaveFile.Stack(64), ["_drawer"] = SaveFile.Stack(64, 2) },
            new() { ["ElapsedScoreForNextLevel"] = 4900 });

        run.RunScript("drag drawer stack 0");
        run.StepUntil(() => GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!.Showing, what: "the level-up panel");

        Assert.Equal(2, run.Level.Level);
        // The expected text comes from the game's own card details, so rewording it there doesn't
        // break this test.
        var details = CardTypeDetails.Of(run.World).Details.First(d => d.UnlockLevel == 2);
        Assert.Equal(details.UnlockMessage, GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!.Message);
        Assert.NotNull(GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!.Image);
        run.RunScript($"click {ButtonNames.CloseButton}", "wait 0.5");
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!.Showing);
    }

    [Fact]
    public void A_game_over_at_the_best_score_offers_the_rating_and_later_moves_it_50_games_on()
    {
        var run = Start(SaveFile.NearlyBlockedBoard(), new() { ["Score"] = 900, ["BEST_SCORE"] = 900, ["TOTAL_GAME_COUNT"] = 9, ["AdsPassLeftCount"] = 3 });

        run.RunScript("drag drawer stack 4");
        run.StepUntil(() => run.Level.CurrentState == LevelManager.State.GameOver, what: "the game over");
        run.StepUntil(() => run.World.Services.Require<SharedUIManager>().RatingPopUp!.Showing, 3f, "the rating prompt");
        run.RunScript($"click {ButtonNames.LaterButton}", "wait 0.5");

        // The save counts 9 games and this one makes 10; "later" then adds 50.
        Assert.Equal(10 + 50, run.Prefs.GetInt("Rating_NEXT_MIN_COUNT", 0));
        Assert.False(run.World.Services.Require<SharedUIManager>().RatingPopUp!.Showing);
        // Putting the rating off must not open a web page.
        Assert.Empty(run.Urls.Opened);
    }

    [Fact]
    public void Restart_reloads_the_game_without_the_loading_screen()
    {
        var run = Start(SaveFile.NearlyBlockedBoard(), new() { ["AdsPassLeftCount"] = 3 });
        run.RunScript("drag drawer stack 4");
        run.StepUntil(() => run.Level.CurrentState == LevelManager.State.GameOver, what: "the game over");
        // Taken before the click, so that the wait below can tell the new load from those already
        // done.
        int loads = run.World.Scenes.LoadCount;
        bool loadingShown = false;

        run.RunScript($"click {ButtonNames.RestartButton}");
        run.StepUntil(() =>
        {
            // Looks on every frame and keeps a hit, so a loading panel that shows only briefly is
            // still caught.
            loadingShown |= run.World.Services.Require<SharedUIManager>().LoadingPanel!.Showing;
            // The screen may be missing while scenes change; the null then simply counts as not
            // ready yet.
            return run.World.Scenes.LoadCount > loads && GameScreen.Of(World.Current!)?.Levels.CurrentState == LevelManager.State.Playing;
        }, what: "the new game");

        Assert.False(loadingShown);
        Assert.All(run.Manager.Stacks, s => Assert.Empty(s.Cards));
        Assert.Equal(0, run.Level.Score);
    }

    public void Dispose()
    {
        // The game ends before its folder is deleted. _run is null after the consent test, which
        // disposes of its own run.
        _run?.Dispose();
        _dir.Dispose();
    }
}
