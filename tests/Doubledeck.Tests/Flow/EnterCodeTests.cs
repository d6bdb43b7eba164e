/*
 * Works the challenge-code panel as a player would, by keys, pad and scripted clicks, and checks
 * the field, its message, the record read from the code and the game that follows. OnTheBoard
 * opens a run and plays a separate model game under the same rules, which yields a valid code and
 * the figures it should show. OpenCodePanel then puts a text on the clipboard and waits until the
 * panel has the focus, which has to happen before keys are sent to the field. The test of bad
 * codes alters one symbol through Changed and compares the stored entries before and after.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// ENTER CODE on the real game screen, headless: a code typed and pasted through the world's input, then
/// watched or played; a bad code refused in the field with nothing changed.
/// </summary>
public sealed class EnterCodeTests
{
    [Fact]
    public void A_typed_and_pasted_code_is_read_and_WATCH_plays_its_game_back()
    {
        using var dir = new TempDir();
        using var run = OnTheBoard(dir.Path, out string code, out var end);
        var panel = OpenCodePanel(run, code);

        // Typing and Backspace go into the field; a part of a code is not a code. The letters' keys are no shortcuts meanwhile.
        bool sound = run.World.Services.Get<AudioManager>().IsSoundEnable;
        run.World.Input.PressKey(Key.M);
        run.World.Input.PressKey(Key.S);
        // Seven characters and "ms" make nine; two Backspaces take the letters off again and a
        // third leaves six. They go in as lower case and are compared with the code's own
        // capitals, so the field has to raise them.
        run.World.Input.TypeText(code[..7].ToLowerInvariant() + "ms");
        run.Step();
        run.World.Input.PressKey(Key.Backspace);
        run.World.Input.PressKey(Key.Backspace);
        run.Step();
        Assert.Equal(sound, run.World.Services.Get<AudioManager>().IsSoundEnable);
        Assert.True(panel.Showing);
        Assert.Null(GameScreen.Of(run.World)!.Ui!.StatsPanel);
        run.World.Input.PressKey(Key.Backspace);
        run.Step();
        Assert.Equal(code[..6], panel.Field!.Text);
        Assert.Equal("This code is damaged: check it letter by letter", panel.Message);
        Assert.Null(panel.Record);
        for (int i = 0; i < 6; i++)
        {
            run.World.Input.PressKey(Key.Backspace);
        }

        run.Step();
        Assert.Equal("", panel.Field.Text);

        // The field is empty by now, so what it holds afterwards is the pasted text alone.
        run.World.Input.PressKey(Key.V, KeyModifiers.Control);
        run.Step();
        Assert.Equal(code, panel.Field.Text);
        Assert.Equal($"SCORE {FigureText.Number(end.Score)} · LEVEL {end.Level} · MOVES {end.Moves}", panel.Message);
        Assert.NotNull(panel.Record);

        run.RunScript($"click {ButtonNames.WatchButton}");
        // The screen is asked for on each pass and may be null, because WATCH changes screens. Up
        // to forty moves are played back, hence the long limit.
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay is { } director && director.Finished, 120f, "the replay to play to its end");
        Assert.Equal(end.Score, GameScreen.Of(run.World)!.Board.Model.Progress.Score);

        // Left at its end by its close mark, the replay gives back ENTER CODE with the code still in it, to watch again or play.
        Career.ReplayWatchTests.ClickCloseMark(run);
        run.StepUntil(() => GameScreen.Of(run.World) is { Replay: null, Ui.CodePanel.Showing: true }, what: "ENTER CODE to come back");
        // Looked up afresh, since the screen may have been built anew after panel was taken.
        var back = GameScreen.Of(run.World)!.Ui!.CodePanel!;
        Assert.Equal(code, back.Field!.Text);
        Assert.NotNull(back.Record);
        // The world has to be back on the session's own store, or what the player does next would
        // be saved elsewhere.
        Assert.Same(run.Session.Store, run.World.Prefs);
    }

    [Fact]
    public void PLAY_THIS_DEAL_starts_the_codes_deal_with_its_score_as_the_target()
    {
        using var dir = new TempDir();
        using var run = OnTheBoard(dir.Path, out string code, out var end);
        OpenCodePanel(run, code);
        // A pad has A on PASTE, the button focused first.
        run.World.Input.PressPad(PadButton.A);
        run.Step();
        Assert.NotNull(GameScreen.Of(run.World)!.Ui!.CodePanel!.Record);
        run.RunScript($"click {ButtonNames.PlayDealButton}");
        // Both conditions are needed: the kind may change before the new board is ready, and the
        // model is read right after this.
        run.StepUntil(() => run.World.Services.Get<SideGame>().Kind == SideGameKind.Challenge && BoardInput.TakesInput(GameScreen.Of(run.World)), what: "the challenge's board");

        Assert.Equal(end.Score, run.World.Services.Get<SideGame>().Target);
        Assert.Equal(0, run.Manager.Model.Progress.Score);
        // Reads the code once more under the run's rules and compares the starting piles, which
        // shows that the deal itself came from the code and not just the target.
        Assert.Equal(ChallengeCode.Read(code, Replays.Rules(run.World)).Start.Pile, run.Manager.Model.Snapshot().Pile);
    }

    [Theory]
    [InlineData("damaged", "This code is damaged: check it letter by letter")]
    [InlineData("newer", "This code is from a newer version of the game")]
    public void A_bad_code_is_refused_in_the_field_and_changes_nothing(string fault, string message)
    {
        using var dir = new TempDir();
        using var run = OnTheBoard(dir.Path, out string code, out _);
        // The place of the change decides the fault: symbol 0 makes the code read as one from a
        // newer version, symbol 20 makes it a damaged one.
        string bad = fault == "damaged" ? Changed(code, 20) : Changed(code, 0);
        // Taken before the panel opens, so anything that opening or closing it writes would show
        // up too.
        var before = Entries(run.Prefs);
        var panel = OpenCodePanel(run, bad);
        run.RunScript($"click {ButtonNames.PasteButton}");

        Assert.Equal(message, panel.Message);
        Assert.Null(panel.Record);
        var watch = panel.SceneObject.Find(ButtonNames.WatchButton)!.GetComponent<Button>()!;
        var play = panel.SceneObject.Find(ButtonNames.PlayDealButton)!.GetComponent<Button>()!;
        Assert.False(watch.Interactable);
        Assert.False(play.Interactable);
        run.RunScript("key Escape", "wait 1");
        Assert.False(panel.Showing);
        Assert.Equal(SideGameKind.Main, run.World.Services.Get<SideGame>().Kind);
        Assert.Equal(before, Entries(run.Prefs));
    }

    /// <summary>
    /// Plays on a BoardModel of its own, dealt from the fixed seed 11, so the run's board stays
    /// untouched. The rules are the run's, because the code is read back under them. Play stops
    /// after 40 moves or at game over, and moves then equals the number of moves in the record.
    /// </summary>
    private static GameRun OnTheBoard(string dir, out string code, out (int Score, int Level, int Moves) end)
    {
        // With this entry stored, no consent question has to be clicked away before the board is
        // playable.
        SaveFile.Write(dir, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        var run = new GameRun(dir);
        run.UntilPlayable();
        var rules = Replays.Rules(run.World);
        var board = new BoardModel(rules, Deck.FromSeed(11), Progress.Start);
        // Begun before the first move: the record needs the starting position and then the moves
        // in the order played.
        var record = PlayRecord.Begin(board.Snapshot());
        int moves = 0;
        for (; moves < 40 && !board.IsGameOver; moves++)
        {
            var move = GreedyChoice.Choose(board.View());
            board.Play(move);
            record.Add(move);
        }

        code = ChallengeCode.Make(record, rules);
        end = (board.Progress.Score, board.Progress.Level, moves);
        return run;
    }

    /// <summary>Opens ENTER CODE from the more panel as a player does, with <paramref name="clipboard"/> on the clipboard.</summary>
    private static CodePanel OpenCodePanel(GameRun run, string clipboard)
    {
        // PasteText is replaced, so a paste in the test takes this text and not the system's
        // clipboard.
        run.World.Services.Get<WindowControl>().PasteText = () => clipboard;
        run.RunScript($"click {ButtonNames.MoreButton}", $"click {ButtonNames.EnterCodeButton}");
        var panel = GameScreen.Of(run.World)!.Ui!.CodePanel!;
        // Showing is not enough: until the panel's scope is on top, keys and pad presses would go
        // to what lies under it.
        run.StepUntil(() => panel.Showing && run.World.Ui.TopScope == panel.SceneObject.GetComponent<FocusScope>(), what: "the ENTER CODE panel");
        return panel;
    }

    /// <summary>The code with one symbol swapped for another the alphabet has.</summary>
    private static string Changed(string code, int at)
    {
        // Symbols are counted from 0 without the dashes: in AB-CD, symbol 2 is the C at index 3.
        int index = code.Replace("-", "", StringComparison.Ordinal).Length > at ? IndexOfSymbol(code, at) : throw new ArgumentOutOfRangeException(nameof(at));
        // Takes the next character, A to B or 4 to 5, with two exceptions: 9 is followed by a
        // colon in the character table, so it becomes Z, and Z becomes Y.
        char swapped = code[index] == 'Z' ? 'Y' : code[index] == '9' ? 'Z' : (char)(code[index] + 1);
        return code[..index] + swapped + code[(index + 1)..];
    }

    private static int IndexOfSymbol(string code, int symbol)
    {
        for (int i = 0, seen = 0; i < code.Length; i++)
        {
            // A dash ends the test before seen is raised, and the comparison uses the value from
            // before the increment, so the first symbol is 0.
            if (code[i] != '-' && seen++ == symbol)
            {
                return i;
            }
        }

        // Not reached from Changed, which checks the number of symbols first.
        return -1;
    }

    private static List<string> Entries(IPreferenceStore prefs)
    {
        // Needs the in-memory store, whose values can be listed. The entries are sorted because
        // two listings need not come in the same order.
        var values = Assert.IsAssignableFrom<MemoryPreferenceStore>(prefs);
        return values.IntValues.Select(pair => pair.Key + "=" + pair.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Concat(values.StringValues.Select(pair => pair.Key + "=" + pair.Value))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
