using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Career;

/// <summary>The hint in the real game scene: what it lights, that it changes nothing else, and when it stays dark.</summary>
public sealed class HintTests
{
    /// <summary>
    /// No two neighbours are equal, so the stack rests as it is, and its top 2 does not merge with
    /// a 32.
    /// </summary>
    private static readonly int[] Seven = [2, 4, 2, 4, 2, 4, 2];

    private static Dictionary<string, string> Board(string kind) => kind switch
    {
        // The 8 merges on stack 1 for the most points.
        "merge" => new() { ["Stack_0"] = SaveFile.Stack(2), ["Stack_1"] = SaveFile.Stack(4, 8), ["_drawer"] = SaveFile.Stack(8, 2) },
        // Every stack full and the 8 merging only on stack 0, which leaves nothing for the 2 behind it: only the bomb saves the game.
        "bomb" => new()
        {
            ["Stack_0"] = SaveFile.Stack([.. Seven[..6], 32, 8]),
            ["Stack_1"] = SaveFile.Stack([.. Seven, 64]),
            ["Stack_2"] = SaveFile.Stack([.. Seven, 128]),
            ["Stack_3"] = SaveFile.Stack([.. Seven, 256]),
            ["Stack_4"] = SaveFile.Stack([.. Seven, 512]),
            ["_drawer"] = SaveFile.Stack(8, 2),
            ["_bombCardDrawer"] = "False",
        },
        // Every stack one short of full and the 32 fits on none without filling it: throw it away.
        _ => new()
        {
            ["Stack_0"] = SaveFile.Stack(Seven),
            ["Stack_1"] = SaveFile.Stack(Seven),
            ["Stack_2"] = SaveFile.Stack(Seven),
            ["Stack_3"] = SaveFile.Stack(Seven),
            ["Stack_4"] = SaveFile.Stack(Seven),
            ["_drawer"] = SaveFile.Stack(32, 2),
            ["_bombCardDrawer"] = "True",
        },
    };

    /// <summary>
    /// Settles before returning, because a hint asked for on a busy board would wait. The caller
    /// disposes the run.
    /// </summary>
    private static GameRun Open(TempDir dir, string board)
    {
        SaveFile.WriteBoard(dir.Path, Board(board), new Dictionary<string, int> { ["Score"] = 120, [StoredKeys.HintsUsed.Name] = 2 });
        var run = new GameRun(dir.Path);
        run.UntilPlayable();
        run.Settle();
        return run;
    }

    /// <summary>
    /// Puts numbers and texts into one dictionary, so a single comparison covers the whole store. A
    /// key present in both would throw.
    /// </summary>
    private static Dictionary<string, string> Snapshot(GameRun run) =>
        run.Session.Store.IntValues.Select(p => (p.Key, Value: p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Concat(run.Session.Store.StringValues.Select(p => (p.Key, p.Value)))
            .ToDictionary(p => p.Key, p => p.Value);

    [Theory]
    [InlineData("merge", "key H", BoardMoveKind.Stack, 1)]
    [InlineData("merge", "click " + ButtonNames.HintButton, BoardMoveKind.Stack, 1)]
    [InlineData("discard", "key H", BoardMoveKind.Discard, -1)]
    [InlineData("bomb", "key H", BoardMoveKind.Bomb, 4)]
    public void It_lights_the_expert_players_choice_for_a_second_and_changes_nothing_but_its_count(string board, string press, BoardMoveKind kind, int stack)
    {
        using var dir = new TempDir();
        using var run = Open(dir, board);
        var hint = GameScreen.Of(World.Current!)!.Hint!;
        var before = Snapshot(run);
        var parts = run.Manager.Stacks.Select(s => ShownText.Of(s)).Append(ShownText.Of(run.Manager.Drawer)).Append(ShownText.Of(run.Manager.Discarder)).ToList();

        run.RunScript(press, "wait 0.2");

        Assert.Equal(new BoardMove(kind, stack), hint.Showing);
        var manager = run.Manager;
        var lit = kind == BoardMoveKind.Discard ? manager.Discarder.Transform.Position : manager.Stacks[stack].Target.DropAnchor;
        Assert.True(hint.TargetGlow!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(lit.X, lit.Y), new Vector2(hint.TargetGlow.Transform.Position.X, hint.TargetGlow.Transform.Position.Y));
        Assert.Equal(kind == BoardMoveKind.Bomb, hint.SlotGlow!.SceneObject.ActiveSelf);
        Assert.False(manager.IsBoardBusy);

        run.RunScript("wait 1");
        Assert.Null(hint.Showing);
        Assert.False(hint.TargetGlow.SceneObject.ActiveSelf);
        Assert.False(hint.SlotGlow.SceneObject.ActiveSelf);
        var after = Snapshot(run);
        Assert.Equal("3", after[StoredKeys.HintsUsed.Name]);
        after.Remove(StoredKeys.HintsUsed.Name);
        before.Remove(StoredKeys.HintsUsed.Name);
        Assert.Equal(before, after);
        Assert.Equal(parts, run.Manager.Stacks.Select(s => ShownText.Of(s)).Append(ShownText.Of(run.Manager.Drawer)).Append(ShownText.Of(run.Manager.Discarder)));
    }

    [Fact]
    public void It_stays_dark_and_uncounted_under_a_panel_waits_out_a_move_and_a_card_picked_up_puts_it_out()
    {
        using var dir = new TempDir();
        using var run = Open(dir, "merge");
        var hint = GameScreen.Of(World.Current!)!.Hint!;

        run.RunScript("click " + ButtonNames.MoreButton, "key H", "wait 0.2");
        Assert.Null(hint.Showing);
        run.RunScript("key Escape", "wait 0.5");

        // The 8 is on its way to stack 1: a hint now would speak of a board about to change, so it waits for the board to settle.
        run.RunScript("key 2");
        // The second press has to fall while the move is under way, or the hint would light at
        // once and the wait would go untested.
        run.StepUntil(() => run.Manager.IsBoardBusy, what: "the move to start");
        run.RunScript("key H");
        Assert.Null(hint.Showing);
        // Still 2, so neither the press under the panel nor the waiting one has been counted.
        Assert.Equal(2, run.Prefs.GetInt(StoredKeys.HintsUsed.Name, 0));
        run.StepUntil(() => hint.Showing != null, what: "the waiting hint");
        Assert.False(run.Manager.IsBoardBusy);

        // The card is held without a release, so it is the picking up, not a drop, that must put
        // the hint out.
        run.Press(run.Manager.Drawer.TopCard!.Transform.Position);
        Assert.Null(hint.Showing);
        Assert.False(hint.TargetGlow!.SceneObject.ActiveSelf);
        run.Release();
        // Three presses of the key, yet only the hint that was shown adds to the count.
        Assert.Equal(3, run.Prefs.GetInt(StoredKeys.HintsUsed.Name, 0));
    }

    [Fact]
    public void In_a_window_it_thinks_off_the_frame_and_drops_a_choice_the_board_has_moved_on_from()
    {
        using var dir = new TempDir();
        using var run = Open(dir, "merge");
        // A window plugs itself in here; with one, the frames go on while the expert thinks.
        run.World.Services.Get<WindowControl>().IsFullscreen = () => false;
        var hint = GameScreen.Of(World.Current!)!.Hint!;

        Assert.True(hint.Show());
        Assert.Null(hint.Showing);
        WaitForTheExpert(hint);
        run.Step(2);
        Assert.Equal(BoardMove.OnStack(1), hint.Showing);
        Assert.Equal(3, run.Prefs.GetInt(StoredKeys.HintsUsed.Name, 0));
        run.RunScript("wait 1.2");
        Assert.Null(hint.Showing);

        // Asked, and a move made in the same frame: the answer comes back to another board and lights nothing.
        Assert.True(hint.Show());
        Assert.True(run.Manager.Play(BoardMove.OnStack(3)).Accepted);
        WaitForTheExpert(hint);
        run.Settle();
        run.Step(2);
        Assert.Null(hint.Showing);
        Assert.False(hint.TargetGlow!.SceneObject.ActiveSelf);
        Assert.Equal(3, run.Prefs.GetInt(StoredKeys.HintsUsed.Name, 0));
    }

    /// <summary>The expert's thread ends by itself; the test waits for that, not for a number of frames.</summary>
    private static void WaitForTheExpert(BoardHint hint) =>
        Assert.True(SpinWait.SpinUntil(() => !hint.Thinking, TimeSpan.FromSeconds(30)), "the expert did not answer within 30 s");
}
