using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>The guided first game on the real game: who gets it, how its steps end, and that it is remembered.</summary>
public sealed class GuideTests
{
    /// <summary>Opens the game as a player's own run would (the session decides before the first game is counted).</summary>
    private static GameRun PlayersRun(TempDir dir, GuideMode mode = GuideMode.Auto)
    {
        var run = new GameRun(dir.Path);
        GuideRequest.Decide(run.World, mode);
        run.RunScript($"click {ButtonNames.ConsentNo}");
        run.UntilPlayable();
        run.Step(2);
        return run;
    }

    private static GuideOverlay Guide() => GameScreen.Of(World.Current!)!.Ui!.Guide!;

    [Fact]
    public void A_first_game_is_guided_step_by_step_by_doing_or_by_next_and_then_never_again()
    {
        using var dir = new TempDir();
        using (var run = PlayersRun(dir))
        {
            var guide = Guide();
            Assert.True(guide.Showing);
            Assert.Equal(1, guide.Step);

            // Playing the top card is what the first step asks, so it ends it.
            run.RunScript("drag drawer stack 0", "settle");
            run.Step(2);
            Assert.Equal(2, guide.Step);
            for (int step = 2; step <= GuideOverlay.StepCount; step++)
            {
                run.RunScript($"click {ButtonNames.GuideNextButton}");
                run.Step(2);
            }

            Assert.False(guide.Showing);
            Assert.Equal(GuideOverlay.Finished, run.Prefs.GetInt(StoredKeys.GuideDone.Name, 0));
            Assert.Equal(0, run.Prefs.GetInt(StoredKeys.GuideStep.Name, -1));
        }

        using var again = new GameRun(dir.Path);
        GuideRequest.Decide(again.World, GuideMode.Auto);
        again.UntilPlayable();
        again.Step(2);
        Assert.False(Guide().Showing);
    }

    [Fact]
    public void Escape_skips_it_for_good_and_HOW_TO_PLAY_brings_it_back()
    {
        using var dir = new TempDir();
        using var run = PlayersRun(dir);
        run.RunScript("key Escape");
        run.Step(3);
        Assert.False(Guide().Showing);
        Assert.Equal(GuideOverlay.Skipped, run.Prefs.GetInt(StoredKeys.GuideDone.Name, 0));
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel is { Showing: true });

        run.RunScript($"click {ButtonNames.MoreButton}", $"click {ButtonNames.HowToPlayButton}", "wait 0.5");
        Assert.True(Guide().Showing);
        Assert.Equal(1, Guide().Step);
    }

    [Theory]
    [InlineData(GuideMode.Off, 0, 0, 0, false)]
    [InlineData(GuideMode.Auto, 3, 0, 0, false)]
    [InlineData(GuideMode.Auto, 0, GuideOverlay.Skipped, 0, false)]
    [InlineData(GuideMode.Auto, 3, 0, 3, true)]
    [InlineData(GuideMode.Forced, 3, GuideOverlay.Finished, 0, true)]
    public void Only_a_new_players_own_run_gets_it_unasked(GuideMode mode, int gamesPlayed, int done, int stepBrokenOff, bool shown)
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int>
        {
            ["ConsentActive"] = 1,
            ["TOTAL_GAME_COUNT"] = gamesPlayed,
            [StoredKeys.GuideDone.Name] = done,
            [StoredKeys.GuideStep.Name] = stepBrokenOff,
        });
        using var run = new GameRun(dir.Path);
        GuideRequest.Decide(run.World, mode);
        run.UntilPlayable();
        run.Step(2);

        Assert.Equal(shown, Guide().Showing);
        if (stepBrokenOff > 0)
        {
            // A guide a kill broke off goes on where it was.
            Assert.Equal(stepBrokenOff, Guide().Step);
        }
    }

    [Fact]
    public void A_program_driven_run_starts_without_it()
    {
        Assert.True(Doubledeck.CommandLine.Parse(["--frames", "10"]).ProgramDriven);
        Assert.True(Doubledeck.CommandLine.Parse(["--bot", "greedy"]).ProgramDriven);
        Assert.False(Doubledeck.CommandLine.Parse([]).ProgramDriven);
        using var run = new GameRun();
        Assert.Equal(GuideMode.Off, run.World.Services.Get<GuideRequest>().Mode);
    }

    [Fact]
    public void Enter_takes_one_step_whether_NEXT_has_the_focus_ring_or_nothing_has()
    {
        using var dir = new TempDir();
        using var run = PlayersRun(dir);
        var guide = Guide();
        run.RunScript("drag drawer stack 0", "settle");
        run.Step(2);
        Assert.Equal(2, guide.Step);

        run.RunScript("key Enter");
        run.Step(2);
        Assert.Equal(3, guide.Step);

        for (int i = 0; i < 30 && run.World.Ui.Focused?.SceneObject.Name != ButtonNames.GuideNextButton; i++)
        {
            run.RunScript("key Tab");
        }

        Assert.Equal(ButtonNames.GuideNextButton, run.World.Ui.Focused?.SceneObject.Name);
        run.RunScript("key Enter");
        run.Step(2);
        Assert.Equal(4, guide.Step);
    }

    /// <summary>A returning player's board with a star on top of the pile, the guide done as given.</summary>
    private static GameRun StarOnTop(TempDir dir, int done)
    {
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>
        {
            [StoredKeys.Drawer.Name] = SaveFile.Cards((1, 0), (0, 8)),
            ["Stack_0"] = SaveFile.Stack(16),
        }, new Dictionary<string, int> { ["TOTAL_GAME_COUNT"] = 3, [StoredKeys.GuideDone.Name] = done });
        var run = new GameRun(dir.Path);
        GuideRequest.Decide(run.World, GuideMode.Auto);
        run.UntilPlayable();
        run.Step(2);
        return run;
    }

    [Theory]
    [InlineData(GuideOverlay.Finished)]
    [InlineData(GuideOverlay.Skipped)]
    public void A_tip_comes_after_the_guide_finished_or_skipped_and_goes_once_its_card_is_played(int done)
    {
        using var dir = new TempDir();
        using var run = StarOnTop(dir, done);
        var guide = Guide();
        Assert.True(guide.Showing);
        Assert.Equal(0, guide.Step);

        // The star played without GOT IT: the tip speaks of a card that is gone, so it goes, and stays seen.
        run.RunScript("drag drawer stack 0", "settle");
        run.Step(2);
        Assert.False(guide.Showing);
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.GuideTips.Name, 0) & 1);
    }
}
