/*
 * Runs the whole game headless from made-up saves and checks what key presses do to the board, the
 * panels and the answers shown to the player. A test usually builds a save from Board, starts it
 * with Open, sends keys with Press, waits with Settle and compares stored text, in several tests
 * against a second run driven by drags. Because only one game may live at a time, a test that
 * needs two copies its results out of the first and calls Close before the second Open. Open lists
 * its games and folders in two shared fields, from which Dispose clears up what is left.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Keyboard;

/// <summary>The keys on the game screen, run through the whole game headless from chosen save files.</summary>
public sealed class KeyboardControlsTests : IDisposable
{
    /// <summary>
    /// First number of a pair given to SaveFile.Cards: a star is written (1, 0), where a plain 8 is
    /// written (0, 8).
    /// </summary>
    private const int Star = 1;
    /// <summary>
    /// The saved entries that BoardText compares. Score, level and settings are not among them, so
    /// a change there does not count as a change of the board.
    /// </summary>
    private static readonly string[] BoardKeys =
        [StoredKeys.Drawer.Name, StoredKeys.Discarder.Name, StoredKeys.BombCardDrawer.Name, "Stack_0", "Stack_1", "Stack_2", "Stack_3", "Stack_4"];

    /// <summary>
    /// Games still running. Close takes a game off this list so that Dispose does not end it a
    /// second time.
    /// </summary>
    private readonly List<GameRun> _runs = new();
    /// <summary>
    /// Folders stay listed after Close and are deleted in Dispose.
    /// </summary>
    private readonly List<string> _dirs = new();

    public void Dispose()
    {
        // Games end before their folders go, since a running game keeps its save there.
        foreach (var run in _runs)
        {
            run.Dispose();
        }

        foreach (var dir in _dirs)
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A board with a merge waiting on stack 0, an empty stack 2 and an unlocked bomb.</summary>
    private static Dictionary<string, string> Board() => new()
    {
        ["Stack_0"] = SaveFile.Stack(2),
        ["Stack_1"] = SaveFile.Stack(4, 8),
        ["Stack_3"] = SaveFile.Stack(16),
        ["Stack_4"] = SaveFile.Stack(2, 32),
        [StoredKeys.Drawer.Name] = SaveFile.Stack(2, 8),
        [StoredKeys.BombCardDrawer.Name] = "False",
    };

    /// <summary>
    /// Repeats one holder three times in the saved form of the discard holders, so Holders(true)
    /// leaves no holder free for another card.
    /// </summary>
    private static string Holders(bool filled)
    {
        string holder = filled
            ? "{\"isFilled\":true,\"color\":{\"r\":0.3,\"g\":0.6,\"b\":0.9,\"a\":1}}"
            : "{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}";
        return "{\"_saves\":[" + string.Join(",", Enumerable.Repeat(holder, 3)) + "]}";
    }

    /// <summary>
    /// Writes the save into a fresh folder, starts a game on it and steps until the board can be
    /// played, so a test's first key meets a board at rest.
    /// </summary>
    private GameRun Open(Dictionary<string, string> strings, Dictionary<string, int>? ints = null)
    {
        var dir = Directory.CreateTempSubdirectory("doubledeck-keys-").FullName;
        _dirs.Add(dir);
        // Works on a copy, so the caller's dictionary is not changed. Consent is set after the
        // copy and so wins over any value the caller gave for it.
        var allInts = new Dictionary<string, int>(ints ?? new()) { [StoredKeys.ConsentActive.Name] = 1 };
        SaveFile.Write(dir, allInts, strings);
        var run = new GameRun(dir, recordSounds: true);
        // Listed before the wait below, so Dispose still ends the game if that wait throws.
        _runs.Add(run);
        run.StepUntil(() => BoardInput.TakesInput(GameScreen.Of(run.World)) && !run.Manager.IsBoardBusy, what: "the board to be ready");
        return run;
    }

    // One game runs at a time: the game's singletons are process-wide.
    private void Close(GameRun run)
    {
        run.Dispose();
        _runs.Remove(run);
    }

    private static KeyboardControls Keys(GameRun run) =>
        GameScreen.Of(run.World)?.Keys ?? throw new InvalidOperationException("the game scene has no keyboard controls");

    /// <summary>
    /// Holds the key down for exactly one frame, so two calls in a row are presses in neighbouring
    /// frames. The step must come before the release, or the frame would begin with the key already
    /// up.
    /// </summary>
    private static void Press(GameRun run, Key key, bool shift = false)
    {
        var input = run.World.Input;
        if (shift)
        {
            input.PressKey(Key.LeftShift);
        }

        input.PressKey(key);
        run.Step();
        input.ReleaseKey(key);
        // Shift is let go even when it was not asked for, so a press leaves no key down for the
        // next one.
        input.ReleaseKey(Key.LeftShift);
    }

    /// <summary>
    /// An empty queue alone does not mean the move is over: a key leaves the queue when its move
    /// starts, while cards may still merge. So the running gesture, the busy board and the pointer
    /// the game holds for itself must all be done as well.
    /// </summary>
    private static void Settle(GameRun run) =>
        run.StepUntil(() => Keys(run).QueuedKeys == 0 && !Keys(run).GestureRunning && !run.Manager.IsBoardBusy && !run.World.Input.PointerHeldBySynthetic, what: "the move to finish");

    /// <summary>
    /// An entry with nothing stored reads as "", so the result has the same keys in each run and
    /// two results can be compared directly.
    /// </summary>
    private static Dictionary<string, string> BoardText(GameRun run) => BoardKeys.ToDictionary(k => k, k => run.Prefs.GetString(k, ""));

    /// <summary>
    /// A digit names the stack one below it, so D1 is stack 0 and D3 is stack 2. D discards the
    /// pile's card, and Shift with a digit plays the bomb from its slot in place of the pile's
    /// card.
    /// </summary>
    public static TheoryData<Key, bool, string> Moves => new()
    {
        { Key.D1, false, "drag drawer stack 0" },
        { Key.D3, false, "drag drawer stack 2" },
        { Key.D5, false, "drag drawer stack 4" },
        { Key.D, false, "drag drawer discard" },
        { Key.D2, true, "drag bomb stack 1" },
    };

    /// <summary>
    /// The pile's text lists the card to play first, while a stack's text lists its top card last.
    /// With Board, D1 therefore drops the pile's 2 on stack 0's 2 and they merge into a 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_key_leaves_the_board_as_the_same_drag_does(Key key, bool shift, string drag)
    {
        var byKey = Open(Board());
        var before = BoardText(byKey);
        Press(byKey, key, shift);
        Settle(byKey);
        var afterKey = BoardText(byKey);
        Close(byKey);

        var byDrag = Open(Board());
        byDrag.RunScript(drag);
        Settle(byDrag);

        // Without this check, a key and a drag that both did nothing would pass as equal.
        Assert.NotEqual(before, afterKey);
        Assert.Equal(BoardText(byDrag), afterKey);
    }

    /// <summary>The board, the key, Shift, the part that shakes and the line said ("" for none).</summary>
    public static TheoryData<string, Key, bool, string, string> Refusals => new()
    {
        { "star on top of the pile", Key.D, false, "holders", "A star can't be thrown away" },
        { "every holder filled", Key.D, false, "holders", "Every holder is full: watch a video to empty one" },
        { "bomb slot locked", Key.D1, true, "slot", "The bomb slot is locked: watch a video to open it" },
        { "full stack that merges with nothing", Key.D1, false, "stack 0", "" },
        { "the slot's bomb on an empty stack", Key.D3, true, "stack 2", "A bomb needs cards to clear" },
        { "a star on a star", Key.D1, false, "stack 0", "" },
    };

    /// <summary>
    /// The first value of a row is also the name the switch below uses to alter the save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_move_the_drag_rules_refuse_changes_nothing_and_is_answered_in_its_frame(string board, Key key, bool shift, string part, string line)
    {
        var save = Board();
        switch (board)
        {
            case "star on top of the pile":
                // The star comes first in the pile's text, so it is the card that D tries to
                // discard.
                save[StoredKeys.Drawer.Name] = SaveFile.Cards((Star, 0), (0, 8));
                break;
            case "every holder filled":
                save[StoredKeys.Discarder.Name] = Holders(filled: true);
                break;
            case "bomb slot locked":
                save[StoredKeys.BombCardDrawer.Name] = "True";
                break;
            case "a star on a star":
                save["Stack_0"] = SaveFile.Cards((Star, 0));
                save[StoredKeys.Drawer.Name] = SaveFile.Cards((Star, 0), (0, 8));
                break;
            // Board already fits this case: stack 2 has no entry, and "False" stored for the bomb
            // slot means it is open.
            case "the slot's bomb on an empty stack":
                break;
            default:
                // Serves the full stack row: eight cards fill a stack, and its top 8 does not
                // match the pile's 2. A new row needs a case of its own, or it is played on this
                // stack.
                save["Stack_0"] = SaveFile.Stack(4, 8, 4, 8, 4, 8, 4, 8);
                break;
        }

        var run = Open(save);
        // Long enough for the house adverts to load, so a stray press on a video button would start one.
        run.Step(90);
        var before = BoardText(run);
        var answer = GameScreen.Of(run.World)!.Answer!;
        var manager = run.Manager;
        // Turns the row's part into the spot expected to shake. For a stack only the last
        // character is read, so "stack 2" gives index 2, and the index must be a single digit.
        var place = part switch
        {
            "holders" => manager.Discarder.Transform.Position,
            "slot" => manager.BombCardDrawer.Transform.Position,
            _ => manager.Stacks[int.Parse(part[^1..], System.Globalization.CultureInfo.InvariantCulture)].Target.DropAnchor,
        };
        // Counted before the press, so that skipping this many leaves just the sounds the press
        // made.
        int sounds = run.Sounds!.Played.Count;
        Press(run, key, shift);

        // The frame that read the key answers it: the part shakes, the soft sound plays, the reason shows.
        Assert.Equal(place, answer.Shaking);
        // The whole list is compared, so a second sound in that frame fails as surely as a missing
        // one.
        Assert.Equal([ArtNames.RefuseClip], run.Sounds!.Names.Skip(sounds));
        // A row's "" means that no line is shown, which the answer reports as null.
        Assert.Equal(line == "" ? null : line, answer.Line);
        Settle(run);

        Assert.Equal(before, BoardText(run));
        Assert.False(World.Current!.Services.Require<AdsManager>().IsShowingAd);
        // The refused card is back on the pile, where the next press will find it.
        var pile = run.Manager.Drawer.Transform.Position;
        Assert.Same(run.Manager.Drawer.TopCard, Colliders.At(run.World, new System.Numerics.Vector2(pile.X, pile.Y))?.GetComponent<Card>());
    }

    /// <summary>A chain of six merges on stack 0, long enough to drop on while it runs.</summary>
    private static Dictionary<string, string> LongChain()
    {
        var save = Board();
        // The pile's 2 meets the 2 on top and the sums run on down the stack: 4, 8, 16, 32, 64,
        // 128.
        save["Stack_0"] = SaveFile.Stack(64, 32, 16, 8, 4, 2);
        return save;
    }

    [Fact]
    public void A_drop_on_a_stack_still_merging_waits_its_turn_as_its_key_does()
    {
        var byDrop = Open(LongChain());
        Press(byDrop, Key.D1);
        // The next card has to come to rest before it can be dragged. The pile settles well before
        // the six merges end, and that leaves the time in which the drop is made.
        byDrop.StepUntil(() => !byDrop.Manager.IsPileSettling, what: "the pile to rest");
        var stack = byDrop.Manager.Stacks[0];
        byDrop.DragCard(byDrop.Manager.Drawer.TopCard!, stack.Target.DropAnchor);

        // Let go while the chain still runs: the card goes back and the move waits, with no refusal.
        Assert.True(stack.Animator.Processing);
        // The drop is held in the same queue as waiting keys, which is why the second run can
        // stand in for it with a plain second press.
        Assert.Equal(1, Keys(byDrop).QueuedKeys);
        Assert.Equal(0, GameScreen.Of(byDrop.World)!.Answer!.Answered);
        Settle(byDrop);
        var afterDrop = BoardText(byDrop);
        Close(byDrop);

        var byKeys = Open(LongChain());
        Press(byKeys, Key.D1);
        Press(byKeys, Key.D1);
        Settle(byKeys);

        Assert.Equal(BoardText(byKeys), afterDrop);
        // The waiting 8 lands on the finished 128 and stays there, as the two do not match.
        Assert.Equal(SaveFile.Stack(128, 8), afterDrop["Stack_0"]);
    }

    [Fact]
    public void A_drop_on_a_stack_that_refuses_the_card_is_answered_there()
    {
        var save = Board();
        save["Stack_0"] = SaveFile.Stack(4, 8, 4, 8, 4, 8, 4, 8);
        var run = Open(save);
        var before = BoardText(run);
        var stack = run.Manager.Stacks[0];
        // The stack holds its full eight cards and its top 8 does not match the pile's 2, so the
        // drop cannot be taken. Unlike a stack that is still merging, this one refuses at once and
        // nothing is queued.
        run.DragCard(run.Manager.Drawer.TopCard!, stack.Target.DropAnchor);

        Assert.Equal(stack.Target.DropAnchor, GameScreen.Of(run.World)!.Answer!.Shaking);
        Assert.Contains(ArtNames.RefuseClip, run.Sounds!.Names);
        Settle(run);
        Assert.Equal(before, BoardText(run));
    }

    [Fact]
    public void A_key_past_the_four_waiting_is_answered_and_the_four_still_play()
    {
        var run = Open(LongChain());
        var answer = GameScreen.Of(run.World)!.Answer!;
        Press(run, Key.D1);
        // These presses come in the frames right after the first move starts, so none can play yet
        // and the queue fills to its limit. The loop follows MaxQueuedKeys, but the line expected
        // below says 4 in words, so the two change together.
        for (int i = 0; i < KeyboardControls.MaxQueuedKeys; i++)
        {
            Press(run, Key.D3);
        }

        Assert.Equal(KeyboardControls.MaxQueuedKeys, Keys(run).QueuedKeys);
        Assert.Null(answer.Shaking);
        // One press too many: it is answered at the pile, not at the stack it was meant for, and
        // the queue keeps its length.
        Press(run, Key.D3);

        Assert.Equal(run.Manager.Drawer.Transform.Position, answer.Shaking);
        Assert.Equal("4 moves are waiting already", answer.Line);
        Assert.Equal(KeyboardControls.MaxQueuedKeys, Keys(run).QueuedKeys);
    }

    [Fact]
    public void M_says_on_the_board_whether_the_sound_is_now_on_or_off()
    {
        var run = Open(Board());
        var answer = GameScreen.Of(run.World)!.Answer!;
        // The save has no entry for the sound, which then starts switched on, so the first M turns
        // it off. The line is read after the single frame that Press steps.
        Press(run, Key.M);
        Assert.Equal("The sound is off", answer.Line);
        Press(run, Key.M);
        Assert.Equal("The sound is on", answer.Line);
    }

    [Fact]
    public void A_burst_of_card_keys_plays_every_card_in_order_on_its_own_stack()
    {
        // Four frames apart (67 ms): each key comes while the move before it still runs.
        var byKey = Open(Board());
        foreach (var key in new[] { Key.D1, Key.D3, Key.D4, Key.D5 })
        {
            Press(byKey, key);
            // Press steps one frame and this steps three, which makes the four.
            byKey.Step(3);
        }

        // Proves that the keys really overlapped; had each move ended before the next key, the
        // test would say nothing about order.
        Assert.True(Keys(byKey).QueuedKeys > 0);
        Settle(byKey);
        var afterKeys = BoardText(byKey);
        Close(byKey);

        var byDrag = Open(Board());
        // The same stacks as keys 1, 3, 4 and 5, but each drag is settled before the next begins.
        // The saved pile holds just a 2 and an 8, so the later moves use newly dealt cards, and
        // the boards can match only if both runs deal alike.
        foreach (int stack in new[] { 0, 2, 3, 4 })
        {
            byDrag.RunScript($"drag drawer stack {stack}");
            Settle(byDrag);
        }

        Assert.Equal(BoardText(byDrag), afterKeys);
    }

    /// <summary>Key 4 plays a 4 that sets off five merges on stack 3; the pile's next card is <paramref name="next"/>, at rest.</summary>
    private GameRun ChainOnStack3(int next)
    {
        var save = Board();
        // The 4 played on it merges into 8, 16, 32, 64 and at last 128, so the finished stack is a
        // single card.
        save["Stack_3"] = SaveFile.Stack(64, 32, 16, 8, 4);
        save[StoredKeys.Drawer.Name] = SaveFile.Stack(4, next);
        var run = Open(save);
        Press(run, Key.D4);
        run.StepUntil(() => !run.Manager.IsPileSettling, what: "the pile to rest");
        // The callers need the pile at rest and the chain still running; this fails early if the
        // merges end too soon for that.
        Assert.True(run.Manager.Stacks[3].Animator.Processing);
        return run;
    }

    [Fact]
    public void A_card_key_plays_at_once_on_a_stack_at_rest_while_another_stack_runs_its_chain()
    {
        // Key 3 plays the 8 on the empty stack 2 while stack 3's merges run.
        var run = ChainOnStack3(8);
        Press(run, Key.D3);
        // Read one frame after the press without settling: the move is stored as the card is
        // played, not when its animation ends.
        Assert.Equal(SaveFile.Stack(8), run.Prefs.GetString("Stack_2"));
        Assert.True(run.Manager.Stacks[3].Animator.Processing, "the chain ended before the key played");
        Assert.Equal(0, Keys(run).QueuedKeys);
        Settle(run);
        Assert.Equal(SaveFile.Stack(128), run.Prefs.GetString("Stack_3"));
    }

    [Fact]
    public void A_key_for_a_stack_still_showing_its_move_waits_for_it_and_the_keys_after_it_wait_their_turn()
    {
        var run = ChainOnStack3(2);

        // The 2 waits for stack 3's chain; the card after it, pressed for the empty stack 2, waits behind it.
        Press(run, Key.D4);
        Press(run, Key.D3);
        Assert.Equal(2, Keys(run).QueuedKeys);
        run.StepUntil(() => !run.Manager.Stacks[3].Animator.Processing, what: "stack 3's chain");
        // Stack 2 must still be empty as the chain ends, which shows that the later key did not
        // overtake the one waiting for stack 3.
        Assert.Equal("", run.Prefs.GetString("Stack_2"));
        Settle(run);

        Assert.Equal(SaveFile.Stack(128, 2), run.Prefs.GetString("Stack_3"));
        // The saved pile held two cards, both now on stack 3, so the card here was dealt by the
        // game. Its value is not fixed by the save, and only the count is checked.
        Assert.Single(run.Manager.Model.Stacks[2]);
    }

    [Fact]
    public void A_waiting_key_the_board_can_no_longer_take_is_refused_and_the_rest_still_play()
    {
        var save = Board();
        // Seven cards, one short of full, with no two neighbours alike, so nothing merges and
        // makes room.
        save["Stack_0"] = SaveFile.Stack(4, 8, 4, 8, 4, 8, 16);
        save[StoredKeys.Drawer.Name] = SaveFile.Stack(32, 64);
        var run = Open(save);

        // The 32 fills stack 0; the 64 meant for it then stays on the pile, and the 3 after it plays the 64 on stack 2.
        Press(run, Key.D1);
        Press(run, Key.D1);
        Press(run, Key.D3);
        Settle(run);

        Assert.Equal(SaveFile.Stack(4, 8, 4, 8, 4, 8, 16, 32), run.Prefs.GetString("Stack_0"));
        Assert.Equal(SaveFile.Stack(64), run.Prefs.GetString("Stack_2"));
    }

    [Fact]
    public void A_quick_shift_digit_plays_the_bomb_though_shift_is_up_when_the_frame_begins()
    {
        var run = Open(Board());
        var input = run.World.Input;
        // Press is not used here because it steps while the keys are down. All four events fall
        // before one step, so the game has to go by their order and not by which keys are held.
        input.PressKey(Key.LeftShift);
        input.PressKey(Key.D2);
        input.ReleaseKey(Key.D2);
        input.ReleaseKey(Key.LeftShift);
        run.Step();
        Settle(run);

        // "True" means the slot is locked again, which is how a spent bomb shows in the save.
        Assert.Equal("True", run.Prefs.GetString(StoredKeys.BombCardDrawer.Name));
        // The 2 and the 8 still lead the pile, so the digit was not taken as a plain one. Only the
        // start of the text is compared, which allows for more cards behind them.
        Assert.Equal(SaveFile.Stack(2, 8), run.Prefs.GetString(StoredKeys.Drawer.Name)[..SaveFile.Stack(2, 8).Length]);
    }

    [Fact]
    public void Keys_during_a_celebration_wait_for_it_and_then_play()
    {
        var save = Board();
        save["Stack_0"] = SaveFile.Stack(1024);
        save[StoredKeys.Drawer.Name] = SaveFile.Stack(1024, 8, 4);
        var run = Open(save);
        Press(run, Key.D1);
        // The two 1024s make 2048, and the board stops accepting input while that is celebrated.
        run.StepUntil(() => !run.Manager.AcceptsInput, what: "the 2048 celebration");
        var during = BoardText(run);

        Press(run, Key.D3);
        run.Step(10);
        Assert.Equal(during, BoardText(run));
        Assert.Equal(1, Keys(run).QueuedKeys);
        Settle(run);

        Assert.Equal(SaveFile.Stack(8), run.Prefs.GetString("Stack_2"));
        Assert.Equal(2, run.Level.Multiplier);
    }

    [Fact]
    public void Keys_wait_while_the_player_drags_and_escape_does_nothing()
    {
        var run = Open(Board());
        var camera = run.World.MainCamera!;
        var card = run.Manager.Drawer.TopCard!;
        var input = run.World.Input;
        input.PressPointer(camera.WorldToScreen(card.Transform.Position));
        run.Step();
        Assert.Same(card, run.Manager.DraggingCard);

        Press(run, Key.D3);
        Press(run, Key.Escape);
        run.Step(10);
        Assert.Same(card, run.Manager.DraggingCard);
        // The panel may not exist yet; the pattern is false for null too, so both a missing and a
        // hidden panel pass.
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel is { Showing: true });
        Assert.Equal("", run.Prefs.GetString("Stack_2"));

        // Let go where nothing takes it: the card goes back, and then the waiting key plays it.
        input.ReleasePointer(input.PointerPosition);
        Settle(run);
        Assert.Equal(SaveFile.Stack(2), run.Prefs.GetString("Stack_2"));
    }

    [Fact]
    public void M_flips_the_stored_sound_switch()
    {
        var run = Open(Board());
        Press(run, Key.M);
        run.Step();
        // The default given here is the opposite of the expected value, as it is in the second
        // check below, so an entry that was never written fails the test.
        Assert.Equal(0, run.Prefs.GetInt(StoredKeys.IsSoundEnable.Name, 1));
        Press(run, Key.M);
        run.Step();
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.IsSoundEnable.Name, 0));
    }

    [Fact]
    public void Escape_opens_the_more_panel_and_closes_it_again()
    {
        var run = Open(Board());
        // Gets the panel before Escape is pressed, so the waits below have an object to watch.
        var more = GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!;
        Press(run, Key.Escape);
        run.StepUntil(() => more.CurrentShowState == ShowState.Show, what: "the more panel to open");

        // A card key under an open panel is dropped, not kept: Settle needs an empty queue, and
        // stack 0 still holds its lone 2 afterwards.
        Press(run, Key.D1);
        Settle(run);
        Assert.Equal(SaveFile.Stack(2), run.Prefs.GetString("Stack_0"));

        Press(run, Key.Escape);
        run.StepUntil(() => !more.Showing, what: "the more panel to close");
        Settle(run);
        Assert.False(run.World.Input.PointerHeld);
    }

    [Fact]
    public void Statistics_opened_by_key_from_the_more_panel_give_the_ring_back_to_STATS_when_they_close()
    {
        var run = Open(Board());
        var ui = GameScreen.Of(World.Current!)!.Ui!;
        var more = ui.MadeMorePanel()!;
        Press(run, Key.Escape);
        run.StepUntil(() => more.CurrentShowState == ShowState.Show, what: "the more panel to open");
        // Tab moves the focus ring until it reaches STATS, with a limit of 20 so a button that
        // cannot be reached does not loop forever.
        for (int i = 0; i < 20 && run.World.Ui.Focused?.SceneObject.Name != ButtonNames.StatsButton; i++)
        {
            Press(run, Key.Tab);
        }

        Press(run, Key.Enter);
        run.StepUntil(() => ui.StatsPanel is { CurrentShowState: ShowState.Show }, what: "the statistics to open");
        Press(run, Key.Escape);
        run.StepUntil(() => ui.StatsPanel is { Showing: false } && more.CurrentShowState == ShowState.Show, what: "the more panel to come back");
        run.Step(2);

        Assert.Equal(ButtonNames.StatsButton, run.World.Ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void Escape_closes_the_level_up_panel()
    {
        var save = Board();
        save[StoredKeys.Drawer.Name] = SaveFile.Stack(4, 8);
        save["Stack_1"] = SaveFile.Stack(8, 4);
        // The 4 played on stack 1 merges into 8 and then 16, and the score from that carries the
        // saved 4995 past what the next level needs.
        var run = Open(save, new Dictionary<string, int> { [StoredKeys.ElapsedScoreForNextLevel.Name] = 4995 });
        var levelUp = GameScreen.Of(World.Current!)!.Ui!.LevelUpPanel!;
        Press(run, Key.D2);
        run.StepUntil(() => levelUp.CurrentShowState == ShowState.Show, what: "the level-up panel");
        Assert.Equal(2, run.Prefs.GetInt(StoredKeys.Level.Name));

        Press(run, Key.Escape);
        run.StepUntil(() => !levelUp.Showing, what: "the level-up panel to close");
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel is { Showing: true });
    }

    [Fact]
    public void Escape_skips_a_rewarded_advert_without_its_reward()
    {
        var save = Board();
        save[StoredKeys.BombCardDrawer.Name] = "True";
        var run = Open(save);
        // The click below can start an advert only once a video has loaded.
        run.StepUntil(() => World.Current!.Services.Require<AdsManager>().IsVideoAvailable(true), what: "a video to load");
        run.RunScript($"click {ButtonNames.BombVideoButton}");
        run.StepUntil(() => World.Current!.Services.Require<AdsManager>().IsShowingAd, what: "the rewarded advert");

        Press(run, Key.Escape);
        // The limit of one second shows that Escape closed the advert, rather than the advert
        // running to its end.
        run.StepUntil(() => !World.Current!.Services.Require<AdsManager>().IsShowingAd, seconds: 1f, what: "the advert to close");
        // Four seconds of frames, so a reward that came late would still be seen unlocking the
        // slot.
        run.Step(4 * 60);
        Assert.True(run.Manager.BombCardDrawer.IsLocked);
        Assert.Equal("True", run.Prefs.GetString(StoredKeys.BombCardDrawer.Name));
    }

    [Fact]
    public void Escape_answers_the_rating_prompt_with_later_and_leaves_game_over_up()
    {
        var save = new Dictionary<string, string>
        {
            [StoredKeys.Drawer.Name] = SaveFile.Stack(4, 2),
            ["Stack_0"] = SaveFile.Stack(8, 16, 8, 16, 8, 16, 8),
        };
        // Stack 0 has room for one card and the others are full with a 16 on top. Key 1 puts the 4
        // on stack 0's 8, which fills it without a merge, and the 2 that follows fits on no stack.
        for (int i = 1; i < 5; i++)
        {
            save["Stack_" + i] = SaveFile.Stack(8, 16, 8, 16, 8, 16, 8, 16);
        }

        var run = Open(save, new Dictionary<string, int> { [StoredKeys.TotalGameCount.Name] = 20 });
        var gameOver = GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!;
        var rating = World.Current!.Services.Require<SharedUIManager>().RatingPopUp!;
        Press(run, Key.D1);
        run.StepUntil(() => gameOver.CurrentShowState == ShowState.Show, what: "the game-over panel");
        run.StepUntil(() => rating.CurrentShowState == ShowState.Show, what: "the rating prompt");

        Press(run, Key.Escape);
        run.StepUntil(() => !rating.Showing, what: "the rating prompt to close");
        // The saved count of games is 20, so a next minimum above it puts the prompt off to a
        // later game.
        Assert.True(run.Prefs.GetInt(StoredKeys.RatingNextMinCount.Name) > 20);

        // With the prompt gone, this second Escape reaches the game-over panel, which must stay up
        // and must not give way to the more panel.
        Press(run, Key.Escape);
        run.Step(60);
        Assert.True(gameOver.Showing);
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel is { Showing: true });
    }
}
