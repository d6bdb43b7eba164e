/*
 * Checks card dragging by sending pointer input to a whole GameRun, then reading back the
 * manager's state and the stored board. Start writes the board, opens the run and waits until it
 * is playable, and it keeps the run in a field so that Dispose can close it before its folder.
 * Input goes in at two levels: the run's own Press, MoveTo and Release, or raw calls on
 * World.Input that put several pointer events ahead of a single Step. The card in hand and the lit
 * stack are read in the middle of a drag, final places and stored stacks mostly after Settle.
 */
using System.Numerics;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>Dragging and dropping with the real pointer: what can be picked up, where it goes, and when a drag is broken off.</summary>
public sealed class DraggingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has a folder of its own and
    /// no board carries over.
    /// </summary>
    private readonly TempDir _dir = new();
    private GameRun? _run;

    /// <summary>
    /// The board has to be on disk before the GameRun is built, because the run is given only the
    /// folder. The field is set before the wait, so Dispose also closes a run that never becomes
    /// playable. Call it once per test: a second call would overwrite the field and leave the first
    /// run open.
    /// </summary>
    private GameRun Start(Dictionary<string, string> board, Dictionary<string, int>? ints = null)
    {
        SaveFile.WriteBoard(_dir.Path, board, ints);
        _run = new GameRun(_dir.Path);
        _run.UntilPlayable();
        return _run;
    }

    private static Vector3 At(float x, float y) => new(x, y, 0f);

    private static bool Lit(CardStack stack) => stack.Target.HighlightEffect!.ActiveSelf;

    [Fact]
    public void Only_the_top_card_of_the_pile_can_be_picked_up()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(2, 4) });
        // The drawer lists its top card first, so index 1 is the 4 lying under the 2.
        var second = run.Manager.Drawer.Cards[1];

        run.Press(second.Transform.Position);
        Assert.Null(run.Manager.DraggingCard);
        // The pointer has to come up here, or the next press would not be a new one.
        run.Release();

        run.Press(run.Manager.Drawer.TopCard!.Transform.Position);
        Assert.Same(run.Manager.Drawer.TopCard, run.Manager.DraggingCard);
    }

    [Fact]
    public void A_card_picked_up_while_the_pile_slides_follows_the_pointer()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(2, 4, 8) });
        run.DragCard(run.Manager.Drawer.TopCard!, run.Manager.Stacks[0].Target.DropAnchor);
        // The 4 is on its 0.2 s way to the top place: take it at once, wherever it is.
        var card = run.Manager.Drawer.TopCard!;
        run.Press(card.Transform.Position);
        Assert.Same(card, run.Manager.DraggingCard);
        // Where the card sits relative to the pointer at the moment of the grab, in world units.
        // It need not be zero, as the card may slide on between the reading of its position and
        // the press.
        var grabbed = card.Transform.Position - run.World.MainCamera!.ScreenToWorld(run.World.Input.PointerPosition);

        var target = At(-1f, 0.5f);
        run.MoveTo(target, frames: 20);

        // A card that follows the pointer keeps the offset it was grabbed with, while a slide
        // still running would pull it away. Only X and Y are compared, since depth plays no part
        // in following.
        var offset = card.Transform.Position - target;
        Assert.True(Vector2.Distance(new Vector2(offset.X, offset.Y), new Vector2(grabbed.X, grabbed.Y)) < 1e-3f,
            $"the card is {offset} from the pointer, picked up at {grabbed}");
    }

    [Fact]
    public void A_press_where_the_sliding_card_will_rest_picks_it_up_when_it_arrives_and_plays_it()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(2, 4, 8) });
        // Read while the 2 still lies there: the top place stays the same, so this is where the 4
        // will come to rest.
        var rest = run.Manager.Drawer.TopCard!.Transform.Position;
        run.DragCard(run.Manager.Drawer.TopCard!, run.Manager.Stacks[0].Target.DropAnchor);
        var four = run.Manager.Drawer.TopCard!;
        // Guards the setup: had the 4 already arrived, the press below would take it at once and
        // no waiting would be tested.
        Assert.NotEqual(rest, four.Transform.Position);

        run.Press(rest);
        Assert.Null(run.Manager.DraggingCard);
        // No second press is sent, so the pick-up has to come from the pointer still held down.
        run.StepUntil(() => run.Manager.DraggingCard == four, seconds: 1f, what: "the 4 to be picked up once it rests");
        run.MoveTo(run.Manager.Stacks[2].Target.DropAnchor);
        run.Release();
        run.Settle();

        Assert.Equal(SaveFile.Stack(4), run.Stored("Stack_2"));
    }

    [Fact]
    public void A_release_and_the_next_press_in_one_frame_drop_the_first_card_and_pick_up_the_next()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(2, 4, 8) });
        var camera = run.World.MainCamera!;
        var input = run.World.Input;
        var rest = run.Manager.Drawer.TopCard!.Transform.Position;
        run.Press(rest);
        run.MoveTo(run.Manager.Stacks[0].Target.DropAnchor);

        // The 2 is let go over stack 0, and the pointer is back down on the pile before the next frame.
        input.ReleasePointer(input.PointerPosition);
        // A picked-up card stays the drawer's top card until it is dropped, and no frame has run
        // since the release, so index 1 is still the 4.
        input.PressPointer(camera.WorldToScreen(run.Manager.Drawer.Cards[1].Transform.Position));
        run.Step();
        run.StepUntil(() => run.Manager.DraggingCard != null, seconds: 1f, what: "the 4 to be picked up");
        run.MoveTo(run.Manager.Stacks[2].Target.DropAnchor);
        run.Release();
        run.Settle();

        Assert.Equal(SaveFile.Stack(2), run.Stored("Stack_0"));
        Assert.Equal(SaveFile.Stack(4), run.Stored("Stack_2"));
    }

    [Fact]
    public void A_press_move_and_release_inside_one_frame_plays_the_card_where_it_was_let_go()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(2, 4) });
        var camera = run.World.MainCamera!;
        var input = run.World.Input;
        // All three events come before the Step, so the game meets them in one frame. The card has
        // to be looked for where the press was and dropped where the release was; the last pointer
        // position alone would miss the pile.
        input.PressPointer(camera.WorldToScreen(run.Manager.Drawer.TopCard!.Transform.Position));
        input.SetPointerPosition(camera.WorldToScreen(run.Manager.Stacks[3].Target.DropAnchor));
        input.ReleasePointer(camera.WorldToScreen(run.Manager.Stacks[3].Target.DropAnchor));
        run.Step();
        run.Settle();

        Assert.Equal(SaveFile.Stack(2), run.Stored("Stack_3"));
    }

    // A quick flick onto the top of a tall stack: the press, eight moves and the release, cut into frames
    // after the given number of events (10: all in one frame).
    [Theory]
    [InlineData(10)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void A_flick_spanning_one_or_two_frames_plays_where_the_pointer_came_up(int cutAfter)
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(2, 4), ["Stack_2"] = SaveFile.Stack(128, 64, 32, 16) });
        var camera = run.World.MainCamera!;
        var input = run.World.Input;
        var from = camera.WorldToScreen(run.Manager.Drawer.TopCard!.Transform.Position);
        // Aims at the first card of the stack, the 128, and not at the place where the 2 will
        // land, so a drop there has to count for the whole stack.
        var to = camera.WorldToScreen(run.Manager.Stacks[2].Cards[0].Transform.Position);

        input.PressPointer(from);
        // The press is the first of ten events, 1 to 8 are moves and 9 is the release. The Step
        // comes before event e is sent, so cutAfter is the number of events in the first frame: 1
        // leaves the press alone in it, 5 adds four moves, 9 holds everything but the release.
        // With 10 the loop never steps.
        for (int e = 1; e <= 9; e++)
        {
            if (e == cutAfter)
            {
                run.Step();
            }

            // Eighths of the way: e = 4 gives 0.5 and e = 8 gives 1. Min keeps the release at 1 as
            // well, on the last move's point, where 9 / 8 would overshoot it.
            var at = Vector2.Lerp(from, to, Math.Min(e, 8) / 8f);
            if (e < 9)
            {
                input.SetPointerPosition(at);
            }
            else
            {
                input.ReleasePointer(at);
            }
        }

        run.Step();
        run.Settle();

        Assert.Equal(SaveFile.Stack(128, 64, 32, 16, 2), run.Stored("Stack_2"));
    }

    [Theory]
    [InlineData("True", false)]
    [InlineData("False", true)]
    public void The_bomb_is_picked_up_only_from_an_unlocked_slot(string stored, bool picked)
    {
        // The stored text is the lock itself: "True" holds the bomb in its slot, "False" lets it
        // go.
        var run = Start(new() { ["_bombCardDrawer"] = stored });
        var bomb = run.Manager.BombCardDrawer.Card!;

        run.Press(bomb.Transform.Position);

        Assert.Equal(picked, run.Manager.DraggingCard == bomb);
    }

    [Fact]
    public void Within_reach_of_two_stacks_the_leftmost_is_lit_and_takes_the_card()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(8, 2) });
        var stacks = run.Manager.Stacks;
        var card = run.Manager.Drawer.TopCard!;
        // Halfway across, both stacks are equally near, so distance cannot settle the choice and
        // the order of the stacks has to.
        float between = (stacks[1].Transform.Position.X + stacks[2].Transform.Position.X) / 2f;

        run.Press(card.Transform.Position);
        run.MoveTo(At(between, stacks[1].Transform.Position.Y));

        Assert.True(Lit(stacks[1]));
        Assert.False(Lit(stacks[2]));
        run.Release();
        run.Settle();
        Assert.Equal(SaveFile.Stack(8), run.Stored("Stack_1"));
        Assert.Equal("<absent>", run.Stored("Stack_2"));
    }

    [Fact]
    public void Moving_between_stacks_switches_the_light_and_leaving_them_clears_it()
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(8, 2) });
        var stacks = run.Manager.Stacks;

        run.Press(run.Manager.Drawer.TopCard!.Transform.Position);
        run.MoveTo(stacks[3].Transform.Position);
        Assert.True(Lit(stacks[3]));
        run.MoveTo(stacks[4].Transform.Position);
        Assert.True(Lit(stacks[4]));
        Assert.False(Lit(stacks[3]));
        // The pointer is still down, so the light has to go out by the move alone, without a
        // release.
        run.MoveTo(At(0f, -0.5f));
        Assert.All(stacks, s => Assert.False(Lit(s)));
    }

    /// <summary>
    /// Each row is the drawer's and the discarder's stored text. In a pair the first number is the
    /// kind, 1 for a star and 0 for a number card, and the second is the value. An empty discarder
    /// text means that no entry is written.
    /// </summary>
    public static TheoryData<string, string> CardsThatMustNotBeThrownAway => new()
    {
        // A star is never thrown away.
        { SaveFile.Cards((1, 0), (0, 2)), "" },
        // Every holder is filled.
        { SaveFile.Stack(4, 2), "{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}]}" },
    };

    [Theory]
    [MemberData(nameof(CardsThatMustNotBeThrownAway))]
    public void A_card_that_cannot_be_thrown_away_glides_back(string drawer, string discarder)
    {
        var board = new Dictionary<string, string> { ["_drawer"] = drawer };
        if (discarder.Length > 0)
        {
            board["_discarder"] = discarder;
        }

        var run = Start(board);
        var card = run.Manager.Drawer.TopCard!;
        // The holders are compared by what they show before and after, which serves the empty row
        // and the full one alike.
        string holdersBefore = ShownText.Of(run.Manager.Discarder);

        run.DragCard(card, run.Manager.Discarder.Transform.Position);
        run.Settle();

        Assert.Same(card, run.Manager.Drawer.TopCard);
        // The place of the pile's top card. The glide takes frames, so it is compared after
        // Settle, to four decimals.
        var point = run.Manager.Drawer.CardPoints[0];
        Assert.Equal(point.X, card.Transform.Position.X, 4);
        Assert.Equal(point.Y, card.Transform.Position.Y, 4);
        Assert.Equal(holdersBefore, ShownText.Of(run.Manager.Discarder));
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.1f, false)]
    public void A_card_is_thrown_away_only_close_enough_to_the_holders(float distance, bool thrown)
    {
        var run = Start(new() { ["_drawer"] = SaveFile.Stack(4, 2) });
        var card = run.Manager.Drawer.TopCard!;
        var holders = run.Manager.Discarder.Transform.Position;

        // Shifted along X only, so distance is the whole gap between the release point and the
        // holders' position: 1.0 is still within reach, 1.1 is not.
        run.DragCard(card, holders - new Vector3(distance, 0f, 0f));
        run.Settle();

        Assert.Equal(thrown, run.Manager.Discarder.Holders[0].IsFilled);
        Assert.Equal(thrown, run.Stored("_discarder").Contains("\"isFilled\":true", StringComparison.Ordinal));
        Assert.Equal(!thrown, run.Manager.Drawer.TopCard == card);
    }

    [Fact]
    public void A_celebration_breaks_the_drag_off_and_the_card_keeps_its_dragging_order()
    {
        // The drawer's 1024 goes onto the 1024 of stack 0 and makes 2048, which brings the
        // celebration; the 4 is the card in hand when it starts.
        var run = Start(new() { ["Stack_0"] = SaveFile.Stack(1024), ["_drawer"] = SaveFile.Stack(1024, 4) });
        var stacks = run.Manager.Stacks;
        run.RunScript("drag drawer stack 0");
        // A quarter of a second at 60 frames a second: longer than the 0.2 s slide of the 4, yet
        // before the celebration closes the input.
        run.Step(15);
        var next = run.Manager.Drawer.TopCard!;

        run.Press(next.Transform.Position);
        run.MoveTo(stacks[1].Transform.Position);
        Assert.True(Lit(stacks[1]));
        run.StepUntil(() => !run.Manager.AcceptsInput, what: "the celebration");
        // One more frame, so that the manager has had time to act on the closed input.
        run.Step();

        Assert.Null(run.Manager.DraggingCard);
        Assert.False(Lit(stacks[1]));
        run.StepUntil(() => run.Manager.AcceptsInput, what: "the end of the celebration");
        // The pointer was down all through the celebration. This late release must not play the
        // card, hence the empty stack 1 below.
        run.Release();
        run.Settle();
        var point = run.Manager.Drawer.CardPoints[0];
        Assert.Equal(point.X, next.Transform.Position.X, 4);
        Assert.Equal(point.Y, next.Transform.Position.Y, 4);
        // The card lies in the top place again but keeps the order it was given while dragged:
        // breaking off moves it without resetting that.
        Assert.Equal(GamePlayManager.DraggingCardOrder, next.Order);
        Assert.Empty(stacks[1].Cards);
    }

    [Fact]
    public void The_drop_target_is_found_again_while_the_pointer_rests()
    {
        var run = Start(new() { ["Stack_0"] = SaveFile.Stack(4), ["_drawer"] = SaveFile.Stack(4, 8) });
        var stack = run.Manager.Stacks[0];
        run.RunScript("drag drawer stack 0");
        run.Step(15);
        var next = run.Manager.Drawer.TopCard!;

        run.Press(next.Transform.Position);
        run.MoveTo(stack.Transform.Position);
        // The two 4s are merging, and a stack whose animator is busy is not offered as a target
        // even with the pointer over it.
        Assert.True(stack.Animator.Processing);
        Assert.False(Lit(stack));
        run.StepUntil(() => !stack.Animator.Processing, what: "the merge");
        // The pointer has not moved since, so the light can only come from the manager looking for
        // a target again by itself.
        run.Step();

        Assert.True(Lit(stack));
        Assert.Same(stack, run.Manager.SnapTarget);
    }

    [Fact]
    public void A_drag_under_way_at_game_over_stays_where_it_is()
    {
        var run = Start(SaveFile.NearlyBlockedBoard());
        // This play ends the game, but not at once, which leaves time to pick up the next card.
        run.RunScript("drag drawer stack 4");
        run.Step(15);
        var next = run.Manager.Drawer.TopCard!;
        run.Press(next.Transform.Position);
        run.MoveTo(At(0f, -1f));
        run.StepUntil(() => run.Level.CurrentState == LevelManager.State.GameOver, what: "the game over");
        var held = next.Transform.Position;

        run.Release();
        // About a second, long enough for a glide back to the pile to show.
        run.Step(60);

        Assert.Equal(held, next.Transform.Position);
        Assert.Same(next, run.Manager.Drawer.TopCard);
    }

    /// <summary>
    /// xUnit calls this after a failed test too, and _run is null if the test failed before Start
    /// built it. The run is closed first because it works in the folder.
    /// </summary>
    public void Dispose()
    {
        _run?.Dispose();
        _dir.Dispose();
    }
}
