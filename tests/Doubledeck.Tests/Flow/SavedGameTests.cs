/*
 * Drives the game with scripted pointer drags and compares the board on screen with the entries in
 * the preference store. A test that needs a certain position writes it as a save file into a
 * temporary folder and then starts a GameRun on that folder; the others begin without one. After a
 * drag, frames have to run, through Settle or StepUntil, before its result is read. Two tests
 * carry the store over to a second start, one by closing the session and opening the folder again,
 * the other through Restart.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>Whole games through the pointer, with the save file checked at each step that matters.</summary>
public sealed class SavedGameTests
{
    /// <summary>
    /// The entries that must be gone at game over. The bomb slot's entry is left out on purpose:
    /// its unlocking is progress and has to outlive the game.
    /// </summary>
    private static readonly string[] BoardKeys = ["Stack_0", "Stack_1", "Stack_2", "Stack_3", "Stack_4", "_drawer", "_discarder"];

    [Fact]
    public void A_first_move_is_stored_as_it_happens()
    {
        using var run = new GameRun();
        run.RunScript($"click {ButtonNames.ConsentYes}");
        run.UntilPlayable();
        var top = run.Manager.Drawer.TopCard!;
        // Built before the drag, because afterwards the drawer's top card is a different one.
        string placed = $"{{\"type\":{(int)top.CardType},\"value\":{top.Value}}}";

        run.RunScript("drag drawer stack 2");
        run.Settle();

        Assert.Equal(1, run.Prefs.GetInt("ConsentActive", -1));
        Assert.Equal($"{{\"_cards\":[{placed}]}}", run.Stored("Stack_2"));
        Assert.Equal(ShownText.Of(run.Manager.Drawer), run.Stored("_drawer"));
        Assert.Equal(5000, run.Prefs.GetInt("ScoreToNextLevel", 0));
        Assert.Equal(1, run.Prefs.GetInt("TOTAL_GAME_COUNT", 0));
        // A stack that no card was laid on has no entry at all, unlike one that was emptied, which
        // is stored with an empty card list.
        Assert.False(run.Prefs.HasKey("Stack_0"));
    }

    [Fact]
    public void A_2048_raises_the_multiplier_at_once_and_leaves_the_stack()
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(1024),
            ["_drawer"] = SaveFile.Stack(1024, 2),
        });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        int multiplierAtMerge = 0;
        // Reads the store at the moment the merged card leaves, so the multiplier must be stored
        // by then and not at the end of the celebration. The 0 it starts from stays if no Leave
        // step is shown, and the test fails.
        run.Manager.Stacks[0].Animator.StepShown += (_, step) =>
        {
            if (step.Kind == MoveStepKind.Leave)
            {
                multiplierAtMerge = run.Prefs.GetInt("ScoreMultiplexer", 0);
            }
        };

        var badge = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.BonusEffect!.SceneObject;

        run.RunScript("drag drawer stack 0");
        // Input has to be seen closed first; otherwise the later wait for it to open could end
        // before the celebration had begun.
        run.StepUntil(() => !run.Manager.AcceptsInput, what: "the celebration");
        // The screens' bonus badge is the celebration's last part: input waits for it.
        run.StepUntil(() => badge.ActiveSelf || run.Manager.AcceptsInput, what: "the bonus badge");
        // The wait above ends on either condition, so this notes which came first. It is asserted
        // after the celebration has run out.
        bool badgeBeforeInput = badge.ActiveSelf;
        run.StepUntil(() => run.Manager.AcceptsInput, what: "the end of the celebration");
        run.Settle();

        Assert.True(badgeBeforeInput);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(2, multiplierAtMerge);
        Assert.Equal(2, run.Prefs.GetInt("ScoreMultiplexer", 0));
        Assert.Equal("{\"_cards\":[]}", run.Stored("Stack_0"));
        Assert.Empty(run.Manager.Stacks[0].Cards);
        // 1024 on 1024 scores 2048, not 4096: the multiplier this merge earns does not count for
        // the merge itself.
        Assert.Equal(2048, run.Prefs.GetInt("Score", 0));
    }

    [Fact]
    public void Game_over_clears_the_board_and_the_next_start_keeps_the_progress()
    {
        using var dir = new TempDir();
        var full = SaveFile.NearlyBlockedBoard();
        // An unlocked bomb slot, to be found still unlocked after the game over and the next
        // start.
        full["_bombCardDrawer"] = "False";
        // The best score lies below the running score, so the game over has to raise it from 500
        // to 700.
        SaveFile.WriteBoard(dir.Path, full, new Dictionary<string, int>
        {
            ["Score"] = 700,
            ["BEST_SCORE"] = 500,
            ["Level"] = 3,
            ["ScoreMultiplexer"] = 2,
            ["ElapsedScoreForNextLevel"] = 300,
            ["TOTAL_GAME_COUNT"] = 4,
        });

        using (var run = new GameRun(dir.Path))
        {
            run.UntilPlayable();
            run.RunScript("drag drawer stack 4");
            run.StepUntil(() => run.Level.CurrentState == LevelManager.State.GameOver, what: "the game over");

            foreach (string key in BoardKeys)
            {
                Assert.False(run.Prefs.HasKey(key), key + " should be cleared at game over");
            }

            Assert.Equal(1, run.Prefs.GetInt("IsGameOvered", 0));
            Assert.Equal(700, run.Prefs.GetInt("BEST_SCORE", 0));
            Assert.False(run.Manager.Enabled);
            // Closing comes before the second run opens the same folder, so that run starts from
            // what this one left behind.
            run.Session.Close();
        }

        using (var next = new GameRun(dir.Path))
        {
            next.UntilPlayable();
            // The default of -1 makes a missing entry fail here: the 0 must really be stored.
            Assert.Equal(0, next.Prefs.GetInt("Score", -1));
            Assert.Equal(0, next.Prefs.GetInt("ElapsedScoreForNextLevel", -1));
            Assert.Equal(0, next.Prefs.GetInt("IsGameOvered", -1));
            Assert.Equal(3, next.Prefs.GetInt("Level", 0));
            Assert.Equal(7000, next.Prefs.GetInt("ScoreToNextLevel", 0));
            Assert.Equal(2, next.Prefs.GetInt("ScoreMultiplexer", 0));
            Assert.Equal(700, next.Prefs.GetInt("BEST_SCORE", 0));
            // Both starts are counted: 4 in the save, 5 with the run above, 6 with this one.
            Assert.Equal(6, next.Prefs.GetInt("TOTAL_GAME_COUNT", 0));
            Assert.Equal("False", next.Stored("_bombCardDrawer"));
            Assert.False(next.Manager.BombCardDrawer.IsLocked);
            Assert.All(next.Manager.Stacks, s => Assert.Empty(s.Cards));
        }
    }

    [Fact]
    public void A_new_process_shows_the_same_board_and_plays_on()
    {
        using var run = new GameRun(seed: 5);
        run.RunScript($"click {ButtonNames.ConsentNo}", "drag drawer stack 0", "drag drawer stack 1", "drag drawer stack 0", "drag drawer discard", "settle");
        run.Settle();
        var before = Snapshot(run);

        run.Restart();
        run.UntilPlayable();

        Assert.Equal(before, Snapshot(run));
        run.RunScript("drag drawer stack 3");
        run.Settle();
        Assert.NotEqual("<absent>", run.Stored("Stack_3"));
    }

    [Fact]
    public void A_board_text_that_cannot_be_restored_warns_once_and_the_rest_plays_on()
    {
        using var dir = new TempDir();
        // Stack_1 is well-formed JSON, but its card has the value 6, which doubling from 2 does
        // not reach. The entries around it are sound and must still load.
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(8, 4),
            ["Stack_1"] = "{\"_cards\":[{\"type\":0,\"value\":6}]}",
            ["_drawer"] = SaveFile.Stack(4, 2),
        });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();

        var warnings = run.LogText.Split('\n').Where(l => l.StartsWith("warn:", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("\"Stack_1\"", warnings[0]);
        Assert.Equal(2, run.Manager.Stacks[0].Cards.Count);
        Assert.Empty(run.Manager.Stacks[1].Cards);
        // The text that was turned down stays in the store as it was, although its stack is shown
        // empty.
        Assert.Equal("{\"_cards\":[{\"type\":0,\"value\":6}]}", run.Stored("Stack_1"));

        run.RunScript("drag drawer stack 0");
        run.Settle();
        // The drawer's 4 meets the 4 on top and makes 8, which meets the 8 below and makes 16.
        Assert.Equal(SaveFile.Stack(16), run.Stored("Stack_0"));
    }

    /// <summary>
    /// Puts the board and the progress into one line of text, taken from the running game and not
    /// from the store, so that equal lines before and after a restart cover both saving and
    /// loading.
    /// </summary>
    private static string Snapshot(GameRun run)
    {
        var m = run.Manager;
        return string.Join("|", m.Stacks.Select(s => ShownText.Of(s)))
            + $"|{ShownText.Of(m.Drawer)}|{ShownText.Of(m.Discarder)}|{m.BombCardDrawer.IsLocked}|{run.Level.Score}|{run.Level.Level}|{run.Level.Multiplier}";
    }
}
