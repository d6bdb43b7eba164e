/*
 * Plays the guided first game on a whole GameRun with scripted drags, clicks and keys, then checks
 * the guide's step, its stored entries and the place of its box. PlayersRun, StarOnTop and
 * LongStacks set up different players, and each calls GuideRequest.Decide after building the run
 * and before waiting for the board, since the mode has to be known when the game starts. Guide()
 * finds the overlay through World.Current, so it speaks of the run that is current when it is
 * called. For the layout tests, InPlay lists the areas a player uses and AssertClear checks over
 * many frames that the box overlaps none of them.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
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
        // A new folder holds no answer to the consent question, which stands before the board, so
        // it is answered here.
        run.RunScript($"click {ButtonNames.ConsentNo}");
        run.UntilPlayable();
        // Gives the overlay two frames to come up, or to show that it stays away.
        run.Step(2);
        return run;
    }

    /// <summary>
    /// Asked anew on each call, so a test that opens a second run gets that run's overlay and not
    /// the closed one's.
    /// </summary>
    private static GuideOverlay Guide() => GameScreen.Of(World.Current!)!.Ui!.Guide!;

    [Fact]
    public void A_first_game_is_guided_step_by_step_by_doing_or_by_next_and_then_never_again()
    {
        using var dir = new TempDir();
        // The run is closed at the end of this block, so the next run on the same folder knows
        // only what was stored.
        using (var run = PlayersRun(dir))
        {
            var guide = Guide();
            Assert.True(guide.Showing);
            Assert.Equal(1, guide.Step);

            // Playing the top card is what the first step asks, so it ends it.
            run.RunScript("drag drawer stack 0", "settle");
            run.Step(2);
            Assert.Equal(2, guide.Step);
            // Playing the card ended step 1, so NEXT is clicked from step 2 up to StepCount, and
            // the click on the last step closes the guide.
            for (int step = 2; step <= GuideOverlay.StepCount; step++)
            {
                run.RunScript($"click {ButtonNames.GuideNextButton}");
                run.Step(2);
            }

            Assert.False(guide.Showing);
            Assert.Equal(GuideOverlay.Finished, run.Prefs.GetInt(StoredKeys.GuideDone.Name, 0));
            // The fallback of -1 tells a stored 0 from an entry that was never written.
            Assert.Equal(0, run.Prefs.GetInt(StoredKeys.GuideStep.Name, -1));
        }

        using var again = new GameRun(dir.Path);
        GuideRequest.Decide(again.World, GuideMode.Auto);
        again.UntilPlayable();
        again.Step(2);
        Assert.False(Guide().Showing);
    }

    /// <summary>The pile's cards, top first, as the board holds them.</summary>
    private static string Pile(GameRun run) => string.Join(" ", run.Manager.Model.Pile.Select(c => $"{c.Type}{c.Value}"));

    [Fact]
    public void The_first_guided_game_deals_a_pile_that_lets_each_step_be_done_by_the_pointer_and_a_quit_resumes_it()
    {
        using var dir = new TempDir();
        string pileAtStep3;
        using (var run = PlayersRun(dir))
        {
            var guide = Guide();
            // Both cards are 2s, so steps 1 and 2 can be done on stack 0 alone: one card to play
            // and an equal one to drop on it.
            Assert.Equal("Normal2 Normal2", Pile(run));
            run.RunScript("drag drawer stack 0", "settle");
            run.Step(2);
            Assert.Equal(2, guide.Step);

            // The second 2 lands on the first: a merge.
            run.RunScript("drag drawer stack 0", "settle");
            run.Step(2);
            Assert.Equal(3, guide.Step);
            // Begins the chain on stack 1 without ending step 3. The pile is noted once the card
            // has settled, just before the run is closed.
            run.RunScript("drag drawer stack 1", "settle");
            pileAtStep3 = Pile(run);
        }

        // A quit mid-guide deals on from where it was.
        using (var run = new GameRun(dir.Path))
        {
            GuideRequest.Decide(run.World, GuideMode.Auto);
            run.UntilPlayable();
            run.Step(2);
            var guide = Guide();
            Assert.Equal(3, guide.Step);
            Assert.Equal(pileAtStep3, Pile(run));
            // With the card laid before the quit these make four on stack 1: 8, 4, 2 and 2. The
            // last 2 makes 4, then 8, then 16, and the finished chain ends step 3.
            run.RunScript("drag drawer stack 1", "settle", "drag drawer stack 1", "settle", "drag drawer stack 1", "settle");
            run.Step(2);
            Assert.Equal(4, guide.Step);
            run.RunScript("drag drawer discard", "settle");
            run.Step(2);
            Assert.Equal(5, guide.Step);
            // 8, 4, 2 and a 2 dropped on them chained into one 16.
            Assert.Equal([16], run.Manager.Model.Stacks[1].Select(c => c.Value));
        }
    }

    [Fact]
    public void A_guided_game_of_one_seed_deals_the_same_every_time_and_its_deck_goes_on_after_the_prepared_cards()
    {
        // Plays twelve cards and notes the top of the pile before each play. Each call opens a
        // folder of its own, so nothing stored by one deal reaches the next.
        string Deal(GuideMode mode)
        {
            using var dir = new TempDir();
            using var run = PlayersRun(dir, mode);
            var cards = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                cards.Add(Pile(run).Split(' ')[0]);
                // Goes round stacks 0 to 3, so none gets more than three cards and the game goes
                // on to the twelfth.
                run.RunScript($"drag drawer stack {i % 4}", "settle");
            }

            return string.Join(" ", cards);
        }

        string guided = Deal(GuideMode.Forced);
        Assert.Equal(guided, Deal(GuideMode.Forced));
        var prepared = GuideOverlay.PreparedPile.Select(c => $"{c.Type}{c.Value}").ToArray();
        Assert.StartsWith(string.Join(" ", prepared), guided, StringComparison.Ordinal);
        string plain = Deal(GuideMode.Off);
        // The prepared cards are laid before the deck and use up none of it. With n of them, the
        // guided deal from card n on is the start of the plain deal; it is only 12 - n cards long,
        // hence the comparison of beginnings.
        Assert.StartsWith(string.Join(" ", guided.Split(' ').Skip(prepared.Length)), plain, StringComparison.Ordinal);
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
        // The Escape that skips the guide must not open the more panel as well. The pattern is
        // false both for a missing panel and for a hidden one.
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel is { Showing: true });

        // Asking for the guide works although it is stored as skipped, and it begins at step 1
        // again.
        run.RunScript($"click {ButtonNames.MoreButton}", $"click {ButtonNames.HowToPlayButton}", "wait 0.5");
        Assert.True(Guide().Showing);
        Assert.Equal(1, Guide().Step);
    }

    /// <summary>
    /// Off keeps the guide away even from a new player. Under Auto, three games played or a skipped
    /// guide keep it away too, but a stored step above 0 brings it back in spite of the games.
    /// Forced shows it even when it is stored as finished.
    /// </summary>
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
        // Decide is not called here, so the mode read is the one the run starts with.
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

        // Nothing has the focus yet, so this Enter has to be taken by the guide itself.
        run.RunScript("key Enter");
        run.Step(2);
        Assert.Equal(3, guide.Step);

        // Tab is pressed until the ring reaches NEXT. Thirty presses bound the loop, and the
        // assertion after it fails if the button was never reached.
        for (int i = 0; i < 30 && run.World.Ui.Focused?.SceneObject.Name != ButtonNames.GuideNextButton; i++)
        {
            run.RunScript("key Tab");
        }

        Assert.Equal(ButtonNames.GuideNextButton, run.World.Ui.Focused?.SceneObject.Name);
        // Now Enter could count twice, as a press of the focused button and as the guide's own
        // key, which would give step 5 instead of 4.
        run.RunScript("key Enter");
        run.Step(2);
        Assert.Equal(4, guide.Step);
    }

    /// <summary>A returning player's board with a star on top of the pile, the guide done as given.</summary>
    private static GameRun StarOnTop(TempDir dir, int done)
    {
        // Three counted games keep the guide itself from starting, whatever done says, so what
        // comes up is the star's tip.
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
    [InlineData(0)] // a returning player's save from before the guide: it is never shown them, the tips are
    public void A_tip_comes_after_the_guide_finished_or_skipped_and_goes_once_its_card_is_played(int done)
    {
        using var dir = new TempDir();
        using var run = StarOnTop(dir, done);
        var guide = Guide();
        Assert.True(guide.Showing);
        // Showing at step 0 marks a tip, as the guide's own steps count from 1.
        Assert.Equal(0, guide.Step);

        // The star played without GOT IT: the tip speaks of a card that is gone, so it goes, and stays seen.
        run.RunScript("drag drawer stack 0", "settle");
        run.Step(2);
        Assert.False(guide.Showing);
        // The entry is a set of bits, and the lowest stands for the star's tip; the others are
        // masked out.
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.GuideTips.Name, 0) & 1);
    }

    /// <summary>
    /// Five stacks, the longest of the length given and the middle one a card short of it so a card still goes there,
    /// no two neighbours equal; a star on top of the pile, and the guide finished, so its tip shows first.
    /// </summary>
    private static GameRun LongStacks(TempDir dir, int longest)
    {
        // A longest of 8 gives stacks of 8, 8, 7, 8 and 2 cards. With 0 all five are empty, and
        // Max keeps the middle one from becoming -1.
        int[] lengths = [longest, longest, Math.Max(0, longest - 1), longest, Math.Min(longest, 2)];
        var strings = new Dictionary<string, string> { [StoredKeys.Drawer.Name] = SaveFile.Cards((1, 0), (0, 8)) };
        for (int i = 0; i < lengths.Length; i++)
        {
            // 64 where card and stack index add up to an even number, 32 where they do not: stack
            // 0 reads 64, 32, 64 and stack 1 reads 32, 64, 32. Nothing merges, so the lengths stay
            // as given.
            strings[$"Stack_{i}"] = SaveFile.Stack([.. Enumerable.Range(0, lengths[i]).Select(c => (c + i) % 2 == 0 ? 64 : 32)]);
        }

        SaveFile.WriteBoard(dir.Path, strings, new Dictionary<string, int> { ["TOTAL_GAME_COUNT"] = 3, [StoredKeys.GuideDone.Name] = GuideOverlay.Finished });
        var run = new GameRun(dir.Path);
        GuideRequest.Decide(run.World, GuideMode.Auto);
        run.UntilPlayable();
        return run;
    }

    private static (float Left, float Bottom, float Right, float Top) Bounds(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        // Corners 0 and 2 are opposite each other, bottom left and top right, which is enough for
        // a rectangle that is not turned.
        rect.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    private static (float Left, float Bottom, float Right, float Top) Around(Vector3 centre, float width, float height) =>
        (centre.X - (width / 2f), centre.Y - (height / 2f), centre.X + (width / 2f), centre.Y + (height / 2f));

    /// <summary>What the player plays with, each named: every card on the stacks, where each stack's next card lands, the pile's cards, the slot, the holders, their names and the arrow.</summary>
    private static IEnumerable<(string Name, (float Left, float Bottom, float Right, float Top) Area)> InPlay(GameRun run)
    {
        // The areas are worked out as they are enumerated, from the positions at that moment, so
        // the method has to be called again after each Step.
        var board = run.Manager;
        // Card sizes are multiplied by the board's scale, so the areas match the cards as drawn.
        float width = BoardTemplates.CardWidth * board.CardScale, height = Card.UnitCardSize * board.CardScale;
        for (int s = 0; s < board.Stacks.Count; s++)
        {
            var stack = board.Stacks[s];
            for (int c = 0; c < stack.Count; c++)
            {
                yield return ($"stack {s} card {c}", Around(stack.Cards[c].Transform.Position, width, height));
            }

            // A full stack takes no further card, so it has no landing place to keep free.
            if (!stack.IsFull)
            {
                var next = stack.GetNextCardPoint();
                yield return ($"stack {s}'s landing place", Around(new Vector3(next, 0f), width, height));
            }
        }

        foreach (var card in board.Drawer.Cards)
        {
            yield return ($"the pile's {card.Value}", Around(card.Transform.Position, width, height));
        }

        yield return ("the bomb slot", Around(board.BombCardDrawer.Transform.Position, width, height));
        foreach (var holder in board.Discarder.Holders)
        {
            yield return ("a holder", Around(holder.Transform.Position, width, holder.Height));
        }

        var panel = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.SceneObject;
        foreach (string name in (string[])["HoldersLabel", "BombSlotLabel", "GuideArrow"])
        {
            // A mark that is missing or hidden is passed over: the box can cover only what is
            // shown.
            if (panel.Find(name) is { ActiveInHierarchy: true } mark)
            {
                yield return (name, Bounds(mark.GetComponent<RectTransform>()!));
            }
        }
    }

    /// <summary>Over a second and a half, so the arrow goes from the pile to its stack and back and bobs its whole height.</summary>
    /// <summary>Through the arrow's moves the box stays in the window and covers no card in play, nor <paramref name="spokenOf"/>, what its text names.</summary>
    private static void AssertClear(GameRun run, string what, RectTransform? spokenOf = null)
    {
        var box = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.SceneObject.Find("GuideBox")!.GetComponent<RectTransform>()!;
        var camera = run.World.MainCamera!;
        // The window in world units, from the camera's position and view size, so it can be
        // compared with the box directly.
        var view = Around(camera.Transform.Position, camera.ViewSize.X, camera.ViewSize.Y);
        // Eighteen samples, one after every five frames, make the 90 frames of a second and a
        // half.
        for (int frame = 0; frame < 90; frame += 5)
        {
            run.Step(5);
            Assert.True(Guide().Showing, what);
            var b = Bounds(box);
            Assert.True(b.Left >= view.Left && b.Right <= view.Right && b.Bottom >= view.Bottom && b.Top <= view.Top, $"{what}: the box {b} leaves the window {view}");
            // The element the text speaks of is added only when one is given, and is held to the
            // same rule as the cards.
            foreach (var (name, a) in spokenOf == null ? InPlay(run) : InPlay(run).Append((spokenOf.SceneObject.Name, Bounds(spokenOf))))
            {
                // Two rectangles overlap when they do so on both axes. The comparisons are strict,
                // so a shared edge is allowed: a right side at 2 and a left side at 2 do not
                // overlap.
                bool overlaps = b.Left < a.Right && a.Left < b.Right && b.Bottom < a.Top && a.Bottom < b.Top;
                Assert.False(overlaps, $"{what}: the box {b} covers {name} {a}");
            }
        }
    }

    /// <summary>
    /// The rows go from empty stacks to stacks of eight cards, in upright windows of several sizes,
    /// one of them narrower, and in two wide ones.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 2)]
    [InlineData(540, 960, 4)]
    [InlineData(540, 960, 6)]
    [InlineData(540, 960, 8)]
    [InlineData(1080, 1920, 3)]
    [InlineData(1080, 1920, 8)]
    [InlineData(400, 960, 8)]
    [InlineData(1600, 900, 8)]
    [InlineData(1920, 1080, 5)]
    public void The_guide_and_its_tips_cover_no_card_in_play_however_long_the_stacks_and_whatever_the_window(int width, int height, int longest)
    {
        using var dir = new TempDir();
        using var run = LongStacks(dir, longest);
        run.World.Screen.Resize(width, height);
        // The new window size needs frames to reach the board and the box before anything is
        // measured.
        run.Step(2);
        var guide = Guide();
        AssertClear(run, "the star's tip");

        // Over the score, the box takes a click where the menu button lies hidden under it.
        var ui = GameScreen.Of(World.Current!)!.Ui!;
        var more = ui.GamePlayPanel!.SceneObject.Find(ButtonNames.MoreButton)!.GetComponent<RectTransform>()!;
        var box = ui.GamePlayPanel!.SceneObject.Find("GuideBox")!.GetComponent<RectTransform>()!;
        // Done only for the rows where the box lies over the centre of the menu button. The click
        // is aimed at the button, and the tip still showing proves that the box took it without
        // closing.
        if (box.ContainsWorldPoint(new Vector2(more.WorldCenter.X, more.WorldCenter.Y)))
        {
            run.RunScript($"click {ButtonNames.MoreButton}", "wait 0.5");
            Assert.False(ui.MorePanel is { Showing: true });
            Assert.True(guide.Showing);
        }

        // The tip is closed by the same button as a step. The guide is then opened directly,
        // because it is stored as finished and would not come by itself.
        run.RunScript($"click {ButtonNames.GuideNextButton}");
        ui.ShowGuide();
        for (int step = 1; step <= GuideOverlay.StepCount; step++)
        {
            Assert.Equal(step, guide.Step);
            // Only frames pass in here and no card is played, so the guide is still on this step
            // when NEXT is clicked.
            AssertClear(run, $"step {step} of the guide");
            run.RunScript($"click {ButtonNames.GuideNextButton}");
            run.Step(2);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_chains_step_keeps_the_score_it_promises_points_on_in_view_while_8_4_2_wait_for_their_2(int width, int height)
    {
        using var dir = new TempDir();
        using var run = PlayersRun(dir);
        run.World.Screen.Resize(width, height);
        // Two 2s on stack 0 end steps 1 and 2. The next line lays 8, 4 and 2 on stack 1 and stops
        // one card short of the chain, so step 3 stays open while the box is measured.
        run.RunScript("drag drawer stack 0", "settle", "drag drawer stack 0", "settle");
        run.RunScript("drag drawer stack 1", "settle", "drag drawer stack 1", "settle", "drag drawer stack 1", "settle");
        run.Step(2);
        Assert.Equal(3, Guide().Step);
        Assert.Equal([8, 4, 2], run.Manager.Model.Stacks[1].Select(c => c.Value));
        // Passing the score text makes it one more area that the box has to leave free.
        AssertClear(run, "the chain's step", GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.ScoreText);
    }

    [Fact]
    public void The_multipliers_tip_keeps_its_badge_in_view_where_the_stacks_leave_room_under_them()
    {
        using var dir = new TempDir();
        // Number cards only: with no star in the pile, the star's tip has no cause to come up in
        // place of the multiplier's.
        var strings = new Dictionary<string, string> { [StoredKeys.Drawer.Name] = SaveFile.Cards((0, 8), (0, 4)) };
        for (int i = 0; i < 5; i++)
        {
            // Gives stacks of 3, 1, 3, 1 and 3 cards, short enough to leave room below.
            // Alternating 64 and 32 keeps them from merging.
            strings[$"Stack_{i}"] = SaveFile.Stack([.. Enumerable.Range(0, i % 2 == 0 ? 3 : 1).Select(c => c % 2 == 0 ? 64 : 32)]);
        }

        SaveFile.WriteBoard(dir.Path, strings, new Dictionary<string, int> { ["TOTAL_GAME_COUNT"] = 3, ["ScoreMultiplexer"] = 2, [StoredKeys.GuideDone.Name] = GuideOverlay.Finished });
        using var run = new GameRun(dir.Path);
        GuideRequest.Decide(run.World, GuideMode.Auto);
        run.UntilPlayable();
        run.Step(2);
        var badge = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.ScoreMultiplier!;
        // A hidden badge would make the overlap check below meaningless.
        Assert.True(badge.SceneObject.ActiveInHierarchy);
        // Makes sure that the box about to be measured is this tip's and not another's.
        Assert.Equal("THE SCORE MULTIPLIER", GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.SceneObject.Find("GuideBox")!.Find("Title")!.GetComponent<Label>()!.Text);
        AssertClear(run, "the multiplier's tip", badge);
    }
}
