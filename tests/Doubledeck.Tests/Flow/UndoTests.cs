/*
 * Checks undo by comparing the whole store and the model's board before a move, after it and after
 * the undo. WriteSave lays down a fixed position, a GameRun opens it, and moves go straight to
 * Manager.Play instead of through the pointer. The undo is requested from the screen's Undo, whose
 * answer is a UndoRefusal, with None for success. Entries copies the store into plain text, and
 * the lists UndoKeys and RestartKeys name what may differ. Settle has to run between a move and
 * its undo, because a request made while the move is still running is refused as Busy.
 */
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>Undo for coins: every kind of move taken back to the store exactly as it stood before it, for the price, and nothing at all when it cannot be.</summary>
public sealed class UndoTests : IDisposable
{
    /// <summary>
    /// The expected results below spell the price out as well, as 150 coins left of 250 and as "100
    /// coins" in the message, so a new price has to be changed there too.
    /// </summary>
    private const int Price = 100;
    /// <summary>
    /// The first of three holders is filled, which is the one the move "empty 0" clears.
    /// </summary>
    private const string OneFilledHolder = "{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"isFilled\":false},{\"isFilled\":false}]}";

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's save file. The
    /// runs are locals of the tests and are disposed before this folder is.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A board for each kind of move, and the move: stacks, pile (as "type:value" pairs), holders, bomb slot.</summary>
    public static TheoryData<string, string, string, string, bool, string> Moves => new()
    {
        { "land", "2", "0:4 0:2", "", true, "stack 0" },
        { "chain of merges", "32 16 8 4", "0:4 0:2", "", true, "stack 0" },
        { "star", "4", "1:0 0:2", "", true, "stack 0" },
        { "bomb from the pile", "2 4", "2:4 0:2", "", true, "stack 0" },
        { "bomb from the slot", "2 4", "0:4 0:2", "", false, "bomb 0" },
        { "2048 and the multiplier", "1024", "0:1024 0:2", "", true, "stack 0" },
        { "throw-away", "2", "0:4 0:2", "", true, "discard" },
        { "holder emptied", "2", "0:4 0:2", OneFilledHolder, true, "empty 0" },
        { "bomb slot unlocked", "2", "0:4 0:2", "", true, "unlock" },
    };

    /// <summary>
    /// The cases carry their move as text, which keeps the theory data to simple values; this turns
    /// it into the real move. A text that fits no pattern throws, so a mistyped case cannot pass
    /// unnoticed.
    /// </summary>
    private static BoardMove MoveOf(string text) => text.Split(' ') switch
    {
        ["stack", var k] => BoardMove.OnStack(int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)),
        ["bomb", var k] => BoardMove.BombOn(int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)),
        ["empty", var k] => BoardMove.EmptyHolder(int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)),
        ["discard"] => BoardMove.Discard,
        ["unlock"] => BoardMove.UnlockBomb,
        _ => throw new ArgumentException(text),
    };

    /// <summary>
    /// Stacks are written from the bottom up and the pile with the next card first: "32 16 8 4" has
    /// the 4 on top, and "0:4 0:2" deals the 4 before the 2. Neither may be empty, since splitting
    /// an empty text yields one empty piece, which int.Parse rejects.
    /// </summary>
    private void WriteSave(string stack, string pile, string holders, bool bombLocked, int coins)
    {
        // The 8 on Stack_1 and the deck entry are the same in all cases, so a case differs only by
        // what it passes in.
        var strings = new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(stack.Split(' ').Select(int.Parse).ToArray()),
            ["Stack_1"] = SaveFile.Stack(8),
            ["_drawer"] = SaveFile.Cards(pile.Split(' ').Select(c => c.Split(':')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray()),
            ["_bombCardDrawer"] = bombLocked ? "True" : "False",
            ["_deck"] = "00000000000000a1",
        };
        // No holders means no entry, as opposed to an entry with empty text.
        if (holders.Length > 0)
        {
            strings["_discarder"] = holders;
        }

        // The best score equals the score, so whatever a move does to either figure has to be
        // taken back by the undo.
        SaveFile.WriteBoard(_dir.Path, strings, new Dictionary<string, int> { ["Coins"] = coins, ["Level"] = 3, ["Score"] = 700, ["BEST_SCORE"] = 700 });
    }

    /// <summary>Every entry of the store, ints and texts alike, by name.</summary>
    private static SortedDictionary<string, string> Entries(GameRun run)
    {
        // The result is a copy, so later moves leave an earlier reading untouched. The prefix
        // keeps a number apart from a text with the same digits, and the ordinal order lets two
        // readings be compared as sequences.
        var store = run.Session.Store;
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in store.IntValues)
        {
            entries[pair.Key] = "int " + pair.Value;
        }

        foreach (var pair in store.StringValues)
        {
            entries[pair.Key] = "text " + pair.Value;
        }

        return entries;
    }

    /// <summary>
    /// Waits for both conditions, because the celebration of a 2048 holds back input.
    /// </summary>
    private static void Settle(GameRun run)
        => run.StepUntil(() => !run.Manager.IsBoardBusy && run.Manager.AcceptsInput, what: "the move and its celebration to finish");

    /// <summary>
    /// The entries an undo changes on purpose: the coins, the count of undos and the game's record, which
    /// notes it. Time played runs on, and what the board has taught (a part's name gone once used) stays taught.
    /// </summary>
    private static readonly string[] UndoKeys = ["Coins", "STATS_UNDOS_USED", "_record", "STATS_SECONDS_PLAYED", "GUIDE_HOLDERS_USED", "GUIDE_BOMB_SLOT_USED"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_undo_gives_back_the_store_key_by_key_as_it_was_before_the_move_for_the_price(string kind, string stack, string pile, string holders, bool bombLocked, string move)
    {
        WriteSave(stack, pile, holders, bombLocked, coins: 250);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        Settle(run);
        // The readings before and after the move are both taken one frame after settling, so they
        // compare the store at the same point.
        run.Step();
        var before = Entries(run);
        string board = BoardText.Describe(run.Manager.Model);

        Assert.True(run.Manager.Play(MoveOf(move)).Accepted, kind);
        Settle(run);
        run.Step();
        var played = Entries(run);
        // Guards the comparison below: had the move changed nothing outside UndoKeys, the store
        // would look restored even if the undo did nothing.
        Assert.NotEqual(before.Where(e => !UndoKeys.Contains(e.Key)), played.Where(e => !UndoKeys.Contains(e.Key)));

        Assert.Equal(UndoRefusal.None, GameScreen.Of(run.World)!.Undo!.Request());
        run.Step();
        var undone = Entries(run);

        // The union of the keys catches both an entry the undo failed to remove and one it failed
        // to bring back; a missing entry reads as null and differs from any stored one.
        foreach (string key in before.Keys.Union(undone.Keys).Where(k => !UndoKeys.Contains(k)))
        {
            Assert.True(before.GetValueOrDefault(key) == undone.GetValueOrDefault(key), $"{kind}: {key} was {before.GetValueOrDefault(key) ?? "absent"}, is {undone.GetValueOrDefault(key) ?? "absent"}");
        }

        // 250 less the price of 100. The rest would pay for another undo, so the NoMove further
        // down cannot be for want of coins.
        Assert.Equal("int 150", undone["Coins"]);
        Assert.Equal("int 1", undone["STATS_UNDOS_USED"]);
        Assert.EndsWith("z", undone["_record"], StringComparison.Ordinal);
        Assert.Equal(board, BoardText.Describe(run.Manager.Model));
        // The store and the model can be right while the screen is not, so the cards shown on the
        // stack and the score shown are compared with the model too.
        Assert.Equal(run.Manager.Model.Stacks[0].Select(CardText.Describe), run.Manager.Stacks[0].Cards.Select(c => CardText.Describe(c)));
        Assert.Equal(run.Manager.Model.Progress.Score, run.Level.Score);

        // One step back only; and the pile deals the same cards again, so the same move leaves the same board.
        Assert.Equal(UndoRefusal.NoMove, GameScreen.Of(run.World)!.Undo!.Request());
        Assert.True(run.Manager.Play(MoveOf(move)).Accepted);
        Settle(run);
        run.Step();
        var again = Entries(run);
        Assert.Equal(played.Where(e => !UndoKeys.Contains(e.Key)), again.Where(e => !UndoKeys.Contains(e.Key)));
    }

    [Fact]
    public void An_undone_2048_takes_its_multiplier_off_the_badge()
    {
        WriteSave("1024", "0:1024 0:2", "", true, coins: 250);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        Settle(run);
        // The badge is hidden while the multiplier is 1, so its label is later looked up with
        // inactive objects included and its visibility is checked separately.
        var badge = GameScreen.Of(run.World)!.Ui!.GamePlayPanel!.ScoreMultiplier!.SceneObject;
        Assert.True(run.Manager.Play(BoardMove.OnStack(0)).Accepted);
        Settle(run);
        run.Step();
        Assert.True(badge.ActiveSelf);
        Assert.Equal("x2", badge.GetComponentInChildren<Doubledeck.Engine.Label>(includeInactive: true)!.Text);

        Assert.Equal(UndoRefusal.None, GameScreen.Of(run.World)!.Undo!.Request());
        run.Step();
        Assert.Equal(1, run.Manager.Model.Progress.Multiplier);
        Assert.False(badge.ActiveSelf, "the badge still shows x2 after the 2048 was taken back");
    }

    /// <summary>The figures a restart between the move and its undo counts on or writes anew: the games started, and the multiplier, whose absence reads as 1.</summary>
    private static readonly string[] RestartKeys = ["TOTAL_GAME_COUNT", "ScoreMultiplexer"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_undo_after_a_restart_takes_back_the_move_made_before_it(string kind, string stack, string pile, string holders, bool bombLocked, string move)
    {
        WriteSave(stack, pile, holders, bombLocked, coins: 250);
        // Declared outside the first run, because the readings taken there are compared with the
        // state of the second.
        SortedDictionary<string, string> before;
        string board;
        using (var run = new GameRun(_dir.Path))
        {
            run.UntilPlayable();
            Settle(run);
            run.Step();
            before = Entries(run);
            board = BoardText.Describe(run.Manager.Model);
            Assert.True(run.Manager.Play(MoveOf(move)).Accepted, kind);
            Settle(run);
            run.Session.Close();
        }

        using (var run = new GameRun(_dir.Path))
        {
            run.UntilPlayable();
            Settle(run);
            // An empty log shows that the save, with its undo, was taken up without a warning.
            Assert.Equal("", run.LogText);
            Assert.Equal(UndoRefusal.None, GameScreen.Of(run.World)!.Undo!.Request());
            run.Step();
            var undone = Entries(run);
            Assert.Equal(board, BoardText.Describe(run.Manager.Model));
            Assert.Equal(run.Manager.Model.Progress.Score, run.Level.Score);
            // The board is compared as the model has it; of the rest, every figure (an absent one reads as 0).
            foreach (string key in before.Keys.Union(undone.Keys).Where(k => !UndoKeys.Contains(k) && !RestartKeys.Contains(k) && !(before.GetValueOrDefault(k) ?? undone[k]).StartsWith("text ", StringComparison.Ordinal)))
            {
                // An absent figure counts as 0 here, so one that was missing before the move and
                // is stored as 0 after the undo passes.
                Assert.True(before.GetValueOrDefault(key, "int 0") == undone.GetValueOrDefault(key, "int 0"), $"{kind}: {key} was {before.GetValueOrDefault(key) ?? "absent"}, is {undone.GetValueOrDefault(key) ?? "absent"}");
            }

            Assert.Equal("int 150", undone["Coins"]);
            Assert.Equal("int 1", undone["STATS_UNDOS_USED"]);
            Assert.EndsWith("z", undone["_record"], StringComparison.Ordinal);
            Assert.Equal(UndoRefusal.NoMove, GameScreen.Of(run.World)!.Undo!.Request());
            // Closes the run after the undo, so the third start below reads the undone state and
            // not the move.
            run.Session.Close();
        }

        // The undo is saved as the move was: the next start is on the board before the move, its record played back to it, with nothing left to undo.
        using (var run = new GameRun(_dir.Path))
        {
            run.UntilPlayable();
            Assert.Equal("", run.LogText);
            Assert.Equal(board, BoardText.Describe(run.Manager.Model));
            Assert.Equal(UndoRefusal.NoMove, GameScreen.Of(run.World)!.Undo!.Request());
        }
    }

    [Fact]
    public void A_saved_undo_that_does_not_lead_to_the_saved_board_is_left_out_with_one_warning()
    {
        WriteSave("2", "0:4 0:2", "", true, coins: 250);
        using (var run = new GameRun(_dir.Path))
        {
            run.UntilPlayable();
            run.Manager.Play(BoardMove.OnStack(0));
            Settle(run);
            run.Session.Close();
        }

        var (ints, strings) = Hardening.SaveFileCheck.Read(_dir.Path);
        // The 2/8 matches the two stacks of the save. With a 4 in place of the 2, laying the
        // pile's 4 would merge into an 8, while the saved board has a 4 lying on a 2, so the undo
        // no longer leads there. Were the text not found, Replace would change nothing and the
        // warning expected below would be missing.
        strings["_undo"] = strings["_undo"].Replace(";2/8", ";4/8", StringComparison.Ordinal);
        SaveFile.Write(_dir.Path, ints, strings);
        using var again = new GameRun(_dir.Path);
        again.UntilPlayable();

        Assert.Contains("\"_undo\" was left out", again.LogText, StringComparison.Ordinal);
        Assert.Equal(UndoRefusal.NoMove, GameScreen.Of(again.World)!.Undo!.Request());
        // Both entries of the rejected undo must be gone from the store, so neither of them may be
        // found.
        Assert.False(again.Prefs.HasKey("_undo") || again.Prefs.HasKey("_undoFigures"));
    }

    [Fact]
    public void With_too_few_coins_an_undo_says_so_and_changes_nothing()
    {
        // 99 coins, one short of the price: the nearest amount that must still be refused.
        WriteSave("2", "0:4 0:2", "", true, coins: Price - 1);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Manager.Play(BoardMove.OnStack(0));
        Settle(run);
        run.Step();
        var before = Entries(run);
        string board = BoardText.Describe(run.Manager.Model);

        Assert.Equal(UndoRefusal.TooFewCoins, GameScreen.Of(run.World)!.Undo!.Request());
        run.Step();

        // Nothing is filtered out, so a refusal may not touch the coins, the count of undos or the
        // record either.
        Assert.Equal(before, Entries(run));
        Assert.Equal(board, BoardText.Describe(run.Manager.Model));
        Assert.Contains("100 coins", GameScreen.Of(run.World)?.Undo?.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void No_undo_while_a_move_runs()
    {
        // The 4 sets off four merges, to 8, 16, 32 and 64, which keeps the move running well
        // beyond the one frame stepped below. The 1000 coins rule out the price as the reason for
        // a refusal.
        WriteSave("32 16 8 4", "0:4 0:2", "", true, coins: 1000);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();

        run.Manager.Play(BoardMove.OnStack(0));
        run.Step();
        var running = Entries(run);

        Assert.Equal(UndoRefusal.Busy, GameScreen.Of(run.World)!.Undo!.Request());
        run.Step();
        Assert.Equal(running.Where(e => e.Key != "STATS_SECONDS_PLAYED"), Entries(run).Where(e => e.Key != "STATS_SECONDS_PLAYED"));
        Settle(run);
        // The same request succeeds once the move has ended, so being refused as Busy did not use
        // up the undo.
        Assert.Equal(UndoRefusal.None, GameScreen.Of(run.World)!.Undo!.Request());
    }

    [Fact]
    public void Moves_made_while_an_earlier_one_still_runs_each_show_their_own_steps_and_an_undo_takes_back_the_last()
    {
        WriteSave("32 16 8 4", "0:4 0:2", "", true, coins: 1000);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();

        // One frame: a chain on stack 0, a landing on stack 1 before the chain's card has arrived, and a refused move.
        Assert.True(run.Manager.Play(BoardMove.OnStack(0)).Accepted);
        // Read before any frame has run: the model holds the end of the chain as soon as Play
        // returns, and the screen catches up later.
        string afterChain = BoardText.Describe(run.Manager.Model);
        Assert.True(run.Manager.Play(BoardMove.OnStack(1)).Accepted);
        // The save has no filled holder, so there is nothing to empty. The refused move must not
        // take the place of the landing as the move to undo.
        Assert.False(run.Manager.Play(BoardMove.EmptyHolder(0)).Accepted);
        Settle(run);

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(run.Manager.Model.Stacks[i].Select(CardText.Describe), run.Manager.Stacks[i].Cards.Select(c => CardText.Describe(c)));
        }

        Assert.Equal(run.Manager.Model.Progress, run.Level.Shown);
        Assert.Equal(UndoRefusal.None, GameScreen.Of(run.World)!.Undo!.Request());
        run.Step();
        // The 2 laid on stack 1 is gone again, while the chain on stack 0 stands.
        Assert.Equal(afterChain, BoardText.Describe(run.Manager.Model));
    }

    [Fact]
    public void No_undo_after_the_move_that_ends_the_game()
    {
        // Coins are plentiful, so the refusal below must come from the end of the game and not
        // from the price.
        SaveFile.WriteBoard(_dir.Path, SaveFile.NearlyBlockedBoard(), new Dictionary<string, int> { ["Coins"] = 1000 });
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Manager.Play(BoardMove.OnStack(4));
        Settle(run);
        run.Step();
        // Makes sure that the move on stack 4 did end the game, without which the refusal below
        // would prove nothing about it.
        Assert.True(run.Manager.Model.IsGameOver);
        var over = Entries(run);

        // Leaves open which refusal is given; what counts is that the undo is not granted and the
        // store stays as it was.
        Assert.NotEqual(UndoRefusal.None, GameScreen.Of(run.World)!.Undo!.Request());
        run.Step();
        Assert.Equal(over, Entries(run));
    }
}
