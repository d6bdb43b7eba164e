/*
 * Checks gamepad input at two levels. The first two tests put a GamepadReader over FakePads and
 * use Read to carry one poll through a headless host, looking at which presses come out. The last
 * two skip the reader: Start runs a real game on a prepared board, Pad presses buttons directly on
 * the game's input, and Settle waits for the resulting move before the save or the screen is
 * checked.
 */
using System.Numerics;
using Doubledeck.Backend;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Keyboard;

/// <summary>The gamepad: how the host reads a pad through its seam, and what the game does with its buttons.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Stays null in the tests that use only the reader; Start sets it so that Dispose can end the
    /// game.
    /// </summary>
    private GameRun? _run;

    public void Dispose()
    {
        // The game is closed before the folder it saves into is removed.
        _run?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The tests set this state by hand between polls. Being plugged in and having buttons down are
    /// kept apart, so a pad can be taken away with a button still held. A pad without entries reads
    /// as no buttons and a centred stick.
    /// </summary>
    private sealed class FakePads : IGamepad
    {
        public HashSet<int> Plugged { get; } = new();

        public Dictionary<int, HashSet<PadButton>> Down { get; } = new();

        public Dictionary<int, Vector2> Sticks { get; } = new();

        public void Refresh()
        {
        }

        public bool IsAvailable(int pad) => Plugged.Contains(pad);

        public bool IsDown(int pad, PadButton button) => Down.TryGetValue(pad, out var down) && down.Contains(button);

        public Vector2 LeftStick(int pad) => Sticks.GetValueOrDefault(pad);

        /// <summary>
        /// Replaces the pad's whole set, so buttons not named are released, and a call with none
        /// releases them all.
        /// </summary>
        public void Hold(int pad, params PadButton[] buttons) => Down[pad] = [.. buttons];
    }

    /// <summary>
    /// Carries one poll through one host frame. The presses are read after the step and copied into
    /// a new list.
    /// </summary>
    private static List<PadButton> Read(GamepadReader reader, HeadlessHost host)
    {
        reader.Poll();
        reader.Report(host.Input);
        host.Step();
        return [.. host.Input.PadPresses];
    }

    [Fact]
    public void A_button_counts_once_as_it_goes_down_and_the_stick_points_once_until_it_comes_back()
    {
        var pads = new FakePads();
        pads.Plugged.Add(0);
        var reader = new GamepadReader(pads);
        using var host = new HeadlessHost();
        var input = host.Input;

        pads.Hold(0, PadButton.A);
        Assert.Equal([PadButton.A], Read(reader, host));
        Assert.True(input.PadConnected);
        Assert.Empty(Read(reader, host));
        // A is still down from before, so only Y is new.
        pads.Hold(0, PadButton.A, PadButton.Y);
        Assert.Equal([PadButton.Y], Read(reader, host));

        pads.Hold(0);
        pads.Sticks[0] = new Vector2(0.9f, 0.1f);
        Assert.Equal([PadButton.Right], Read(reader, host));
        // Half way back is not yet a return to the centre: the stick neither repeats Right nor
        // counts as released.
        pads.Sticks[0] = new Vector2(0.5f, 0f);
        Assert.Empty(Read(reader, host));
        pads.Sticks[0] = Vector2.Zero;
        Assert.Empty(Read(reader, host));
        // Negative y on the stick is up.
        pads.Sticks[0] = new Vector2(0f, -0.8f);
        Assert.Equal([PadButton.Up], Read(reader, host));
    }

    [Fact]
    public void A_pad_plugged_in_or_out_while_the_game_runs_is_picked_up()
    {
        var pads = new FakePads();
        var reader = new GamepadReader(pads);
        using var host = new HeadlessHost();
        var input = host.Input;
        Assert.Empty(Read(reader, host));
        Assert.False(input.PadConnected);

        // The pad comes in as number 2 with nothing at 0, so the reader has to search beyond the
        // first pad.
        pads.Plugged.Add(2);
        pads.Hold(2, PadButton.Start);
        Assert.Equal([PadButton.Start], Read(reader, host));
        Assert.Equal(2, reader.Pad);

        pads.Plugged.Remove(2);
        Assert.Empty(Read(reader, host));
        Assert.False(input.PadConnected);

        // Held while it was away: it counts again once the pad is back.
        pads.Plugged.Add(2);
        Assert.Equal([PadButton.Start], Read(reader, host));
    }

    /// <summary>
    /// The save must be written before the game is made, as the game starts from it. The drawer's
    /// first value, 4, is the next card to play. PadConnected is set by hand because no reader runs
    /// here.
    /// </summary>
    private GameRun Start()
    {
        SaveFile.WriteBoard(_dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(2),
            ["Stack_4"] = SaveFile.Stack(16),
            ["_drawer"] = SaveFile.Stack(4, 8, 2),
            ["_bombCardDrawer"] = "False",
        });
        _run = new GameRun(_dir.Path);
        _run.StepUntil(() => BoardInput.TakesInput(GameScreen.Of(_run.World)) && !_run.Manager.IsBoardBusy, what: "the board to be ready");
        _run.World.Input.PadConnected = true;
        return _run;
    }

    /// <summary>
    /// Gives each button a frame of its own, so a row of equal presses counts as separate ones.
    /// </summary>
    private static void Pad(GameRun run, params PadButton[] buttons)
    {
        foreach (var button in buttons)
        {
            run.World.Input.PressPad(button);
            run.Step();
        }
    }

    /// <summary>
    /// Both conditions are needed: a key can still be queued while the board is idle, and the board
    /// can still be moving after the queue is empty. With no game screen the comparison is false
    /// and the wait goes on.
    /// </summary>
    private static void Settle(GameRun run) =>
        run.StepUntil(() => GameScreen.Of(run.World)?.Keys!.QueuedKeys == 0 && !run.Manager.IsBoardBusy, what: "the move to finish");

    [Fact]
    public void On_the_board_the_pad_chooses_a_stack_lit_as_a_target_and_plays_throws_away_and_bombs_there()
    {
        var run = Start();
        var keys = GameScreen.Of(run.World)?.Keys!;
        Assert.Equal(2, keys.ChosenStack);

        // The choice starts at stack 2, so two presses reach stack 4 and the third has to leave it
        // there.
        Pad(run, PadButton.Right, PadButton.Right, PadButton.Right);
        run.Step();
        Assert.Equal(4, keys.ChosenStack);
        Assert.True(run.Manager.Stacks[4].Target.HighlightEffect!.ActiveSelf);
        Assert.False(run.Manager.Stacks[2].Target.HighlightEffect!.ActiveSelf);

        Pad(run, PadButton.A);
        Settle(run);
        Assert.Equal(SaveFile.Stack(16, 4), run.Stored("Stack_4"));

        Pad(run, PadButton.X);
        Settle(run);
        Assert.Contains("\"isFilled\":true", run.Stored("_discarder"));

        // Four presses go from stack 4 to stack 0, the fifth stays at the edge, and the shoulder
        // button then bombs the chosen stack.
        Pad(run, PadButton.Left, PadButton.Left, PadButton.Left, PadButton.Left, PadButton.Left, PadButton.RightShoulder);
        Settle(run);
        Assert.Equal(0, keys.ChosenStack);
        Assert.Empty(run.Manager.Stacks[0].Cards);
        Assert.Equal("True", run.Stored("_bombCardDrawer"));
    }

    [Fact]
    public void Start_opens_the_more_panel_where_the_pad_moves_and_presses_the_focus_and_B_backs_out()
    {
        var run = Start();
        var more = GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!;
        Pad(run, PadButton.Start);
        run.StepUntil(() => more.CurrentShowState == ShowState.Show, what: "the more panel");
        Assert.Equal(ButtonNames.SoundButton, run.World.Ui.Focused?.SceneObject.Name);

        Pad(run, PadButton.A);
        run.Step();
        // The default of 1 means a setting that was never stored fails the check: the press must
        // have saved a 0.
        Assert.Equal(0, run.Prefs.GetInt(StoredKeys.IsSoundEnable.Name, 1));
        var sound = run.World.Ui.Focused!;
        Pad(run, PadButton.Down);
        var below = run.World.Ui.Focused!;
        Assert.NotSame(sound, below);
        // World y grows upwards, so the lower button has the smaller y.
        Assert.True(below.Transform.Position.Y < sound.Transform.Position.Y);

        Pad(run, PadButton.B);
        run.StepUntil(() => !more.Showing, what: "the more panel to close");
        run.Step();
        Assert.Null(run.World.Ui.Focused);
    }
}
