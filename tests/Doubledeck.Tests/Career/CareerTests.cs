/*
 * Runs games against a save folder of their own and checks that the career figures in CareerStats
 * and prefs.json agree with a second witness: the Scored event, the cards on the stacks, the bot's
 * reports or the board text in the same file. Four tests drive the game in process through
 * GameRun; the kill test starts it as a separate process and reads only what reached the disk. The
 * folder is prepared before the game starts, since the game reads its board and counters from
 * there. Int and Parse turn the file's JSON and the bot's report lines into comparable values.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Doubledeck.Driving;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Career;

/// <summary>The career's figures kept by real games through the pointer, checked against what the board showed and what the file holds.</summary>
public sealed class CareerTests
{
    /// <summary>
    /// Collects the expected figures frame by frame while the bot plays three games, independently
    /// of CareerStats, then compares them twice: with the live service, and with the store after a
    /// restart on the same folder.
    /// </summary>
    [Fact]
    public void A_seeded_bot_career_gives_the_figures_the_board_showed_and_a_restart_keeps_them()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        var reports = new List<string>();
        int scoredEvents = 0;
        int longestCombo = 0;
        // Counts merges and bombs alike, as both raise Scored; that is why the total is later
        // compared with Merges plus BombsUsed.
        void OnScored(int points, int combo, Vector2 position)
        {
            scoredEvents++;
            longestCombo = Math.Max(longestCombo, combo);
        }

        int highestSeen = 0;
        var figures = new Dictionary<string, int>();
        using var run = new GameRun(dir.Path, seed: 5);
        World.Current!.Services.Get<GameEvents>().Scored += OnScored;
        var bot = new BotRunner(run.World, new GreedyBrain(), 3, reports.Add);
        // Each turn of the loop advances the game one frame, and the stacks are read after it, so
        // a merged card is seen before a later merge or bomb takes it away. Between game scenes
        // there may be no GameScreen, and the empty list skips that frame.
        foreach (var _ in bot.Run())
        {
            run.Step();
            foreach (var stack in GameScreen.Of(World.Current!)?.Board.Stacks ?? [])
            {
                foreach (var card in stack.Cards)
                {
                    highestSeen = Math.Max(highestSeen, card.Value);
                }
            }
        }

        // Lets the last move finish before the figures are read, so that the store and the
        // witnesses describe the same moment.
        run.Settle();
        // Only the integer keys are kept here; the history is not a StoredInt and is compared as a
        // list of records instead.
        foreach (string key in StoredKeys.Career.OfType<StoredInt>().Select(k => k.Name))
        {
            figures[key] = run.Prefs.GetInt(key, 0);
        }

        int multiplier = run.Prefs.GetInt(StoredKeys.Multiplier.Name, 1);
        var played = reports.Select(Parse).ToList();
        Assert.Equal(3, World.Current!.Services.Get<CareerStats>().GamesPlayed);
        // Compares order as well as content: the history must list the games in the order the bot
        // reported them.
        Assert.Equal(played, World.Current!.Services.Get<CareerStats>().History);
        Assert.Equal(played.Max(g => g.Score), World.Current!.Services.Get<CareerStats>().BestScore);
        Assert.Equal(highestSeen, World.Current!.Services.Get<CareerStats>().HighestCard);
        Assert.True(World.Current!.Services.Get<CareerStats>().HighestCard > 16, "a greedy career merges past the pile's cards");
        // Each 2048 raised the lasting multiplier by one, from 1.
        Assert.Equal(multiplier - 1, World.Current!.Services.Get<CareerStats>().TwoZeroFortyEights);
        Assert.Equal(longestCombo, World.Current!.Services.Get<CareerStats>().LongestCombo);
        Assert.Equal(scoredEvents, World.Current!.Services.Get<CareerStats>().Merges + World.Current!.Services.Get<CareerStats>().BombsUsed);
        Assert.InRange(World.Current!.Services.Get<CareerStats>().SecondsPlayed, 1, (int)(run.World.Time.Elapsed + 1));

        run.Restart();
        run.UntilPlayable();
        // SecondsPlayed is left out because idle time counts too, so it can move on between the
        // reading above and this one.
        foreach (string key in StoredKeys.Career.OfType<StoredInt>().Where(k => k != StoredKeys.SecondsPlayed).Select(k => k.Name))
        {
            Assert.Equal(figures[key], run.Prefs.GetInt(key, 0));
        }

        Assert.Equal(played, World.Current!.Services.Get<CareerStats>().History);
    }

    /// <summary>
    /// Every frame's file is what a kill at that frame would leave, so the move is checked at each:
    /// the figures it adds are in the file exactly when the stack it changed is.
    /// </summary>
    [Theory]
    [InlineData("chain", 2, 0, 2, 16, 0)]
    [InlineData("bomb", 0, 1, 0, 0, 0)]
    [InlineData("2048", 1, 0, 1, 2048, 1)]
    public void A_kill_at_any_frame_of_a_move_finds_its_figures_with_its_board(string board, int merges, int bombs, int combo, int highest, int made2048)
    {
        using var dir = new TempDir();
        // The drawer's first card is the one dragged. In "chain" the 4 meets the 4 and makes 8,
        // which meets the 8 and makes 16: two merges, combo 2, highest 16. In "bomb" the type 2
        // card lands on the 8, adding one bomb and no merge. In the last, 1024 on 1024 makes 2048,
        // which also raises the multiplier from 1 to 2.
        var strings = board switch
        {
            "chain" => new Dictionary<string, string> { ["Stack_0"] = SaveFile.Stack(8, 4), ["_drawer"] = SaveFile.Stack(4, 2) },
            "bomb" => new Dictionary<string, string> { ["Stack_0"] = SaveFile.Stack(2, 8), ["_drawer"] = SaveFile.Cards((2, 8), (0, 2)) },
            _ => new Dictionary<string, string> { ["Stack_0"] = SaveFile.Stack(1024), ["_drawer"] = SaveFile.Stack(1024, 2) },
        };
        // Merges and bombs start above zero so that a move which overwrote a counter, rather than
        // adding to it, would show: "chain" must go from 10 to 12, not to 2.
        SaveFile.WriteBoard(dir.Path, strings, new Dictionary<string, int> { [StoredKeys.Merges.Name] = 10, [StoredKeys.BombsUsed.Name] = 3 });
        string before = strings["Stack_0"];
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();

        var stack = run.Manager.Stacks[0];
        bool sawBefore = false;
        bool sawAfter = false;
        var card = run.Manager.Drawer.TopCard!;
        // Taken before the drop, because the top card may be merged away or destroyed by the move.
        var target = stack.TopCard!.Transform.Position;
        // Frame -1 is the file just before the drag; the move reaches it in the frame of the drop.
        for (int frame = -1; frame < 600 && !(sawAfter && !run.Manager.IsBoardBusy); frame++)
        {
            if (frame == 0)
            {
                run.DragCard(card, target);
            }
            else if (frame > 0)
            {
                run.Step();
            }

            // Forces the store's present state to disk, so the file read next is the one for this
            // very frame.
            run.Session.Store.Flush();
            using var file = SaveFile.Read(dir.Path);
            var ints = file.RootElement.GetProperty("ints");
            var stored = file.RootElement.GetProperty("strings");
            // A missing stack key reads as empty text, which differs from the starting text and so
            // counts as moved.
            string stackText = stored.TryGetProperty("Stack_0", out var text) ? text.GetString()! : "";
            bool moved = stackText != before;
            sawBefore |= !moved;
            sawAfter |= moved;
            string when = $"frame {frame} after the drop, stack {stackText}";
            Assert.True(10 + (moved ? merges : 0) == Int(ints, StoredKeys.Merges.Name), when);
            Assert.True(3 + (moved ? bombs : 0) == Int(ints, StoredKeys.BombsUsed.Name), when);
            Assert.True((moved ? combo : 0) == Int(ints, StoredKeys.LongestCombo.Name), when);
            Assert.True((moved ? highest : 0) == Int(ints, StoredKeys.HighestCard.Name), when);
            Assert.True((moved ? made2048 : 0) == Int(ints, StoredKeys.TwoZeroFortyEights.Name), when);
            Assert.True(1 + (moved ? made2048 : 0) == Int(ints, StoredKeys.Multiplier.Name, 1), when);
        }

        // Also catches a loop that ran out of its 600 frames without the move arriving, where the
        // checks inside would have passed on the old board alone.
        Assert.True(sawBefore && sawAfter, "the move was seen both before and after it reached the file");
    }

    /// <summary>
    /// The real game killed at random moments of a bot's career, again and again on one folder: the
    /// career stays readable, never shrinks, and its 2048s always match the multiplier they raised.
    /// </summary>
    [Fact]
    public void A_career_killed_at_random_moments_stays_whole_in_step_with_the_board_and_only_grows()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        var random = new Random(HardeningScale.Seed);
        var counters = StoredKeys.Career.OfType<StoredInt>().Select(k => k.Name).ToList();
        // Holds each counter as the previous kill left it. It starts at zero, which is also what a
        // key missing from the file reads as.
        var last = counters.ToDictionary(k => k, _ => 0);
        for (int kill = 0; kill < 5; kill++)
        {
            string seed = random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture);
            // The first run is killed once a game it finished has reached the file, the others after a number
            // of writes: moments the test sees happen, whatever the machine's speed.
            int gamesBefore = last[StoredKeys.GamesPlayed.Name], writes = random.Next(1, 60);
            var watch = new SaveWatch(dir.Path);
            // Asks for far more games than the condition waits for, which is one finished game on
            // the first run and at most 59 writes on the others, so the kill interrupts play.
            GameProcess.RunAndKillWhen(["--headless", "--data-dir", dir.Path, "--seed", seed, "--bot", "greedy", "--games", "1000"], () =>
            {
                watch.Look();
                return kill == 0 ? watch.Ints.GetValueOrDefault(StoredKeys.GamesPlayed.Name) > gamesBefore : watch.Changes >= writes;
            }, TimeSpan.FromMinutes(2), kill == 0 ? "a finished game in the save file" : $"{writes} writes of the save file");
            Assert.Empty(SaveFileCheck.CorruptFiles(dir.Path));
            var (ints, strings) = SaveFileCheck.Read(dir.Path);
            var history = CareerStats.ParseHistory(strings.GetValueOrDefault(StoredKeys.History.Name, ""));
            int games = ints.GetValueOrDefault(StoredKeys.GamesPlayed.Name);
            // The history keeps a limited number of games while the counter goes on, so the two
            // agree only up to HistoryLength.
            Assert.Equal(Math.Min(games, CareerStats.HistoryLength), history.Count);
            Assert.All(history, game => Assert.InRange(game.Score, 0, ints.GetValueOrDefault(StoredKeys.BestScore.Name)));
            // The career began at multiplier 1, and every 2048 raised it in the move that made the 2048.
            Assert.Equal(ints.GetValueOrDefault(StoredKeys.Multiplier.Name, 1) - 1, ints.GetValueOrDefault(StoredKeys.TwoZeroFortyEights.Name));
            // Holds for the records as well as the sums: a highest card or longest combo is a
            // running maximum and cannot fall either.
            foreach (string key in counters)
            {
                int now = ints.GetValueOrDefault(key);
                Assert.True(now >= last[key], $"kill {kill + 1}: {key} fell from {last[key]} to {now}");
                last[key] = now;
            }
        }

        // Runs that never reached a finished game and a merge would prove nothing.
        Assert.True(last[StoredKeys.GamesPlayed.Name] > 0 && last[StoredKeys.Merges.Name] > 0, "no kill came after a finished game");
    }

    /// <summary>
    /// Starts from a save with a score, level and best score but no career keys. Loading must not
    /// write those keys; they appear once a game ends.
    /// </summary>
    [Fact]
    public void An_old_save_reads_as_a_fresh_career_and_keeps_its_format_when_a_game_ends()
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, SaveFile.NearlyBlockedBoard(), new Dictionary<string, int> { ["Score"] = 700, ["Level"] = 3, ["BEST_SCORE"] = 900 });
        using (var run = new GameRun(dir.Path))
        {
            run.UntilPlayable();
            Assert.All(StoredKeys.Career, key => Assert.False(run.Prefs.HasKey(key.Name), key.Name));
            Assert.Equal(0, World.Current!.Services.Get<CareerStats>().GamesPlayed);
            Assert.Empty(World.Current!.Services.Get<CareerStats>().History);
            Assert.Equal(0, CareerStats.Average(World.Current!.Services.Get<CareerStats>().History));

            // The 4 lands on the 16 without merging and fills the last stack, and the 8 left in
            // the pile fits nowhere, so the game ends with its score still 700. That is below the
            // stored best of 900, which must therefore survive.
            run.RunScript("drag drawer stack 4");
            run.StepUntil(() => run.Level.CurrentState == LevelManager.State.GameOver, what: "the game over");
            run.Session.Close();
        }

        using var file = SaveFile.Read(dir.Path);
        var root = file.RootElement;
        // Names are enumerated in document order, so this fixes the order of the sections as well
        // as their presence.
        Assert.Equal(["version", "career", "ints", "strings"], root.EnumerateObject().Select(p => p.Name));
        var ints = root.GetProperty("ints");
        Assert.Equal(1, Int(ints, StoredKeys.GamesPlayed.Name));
        Assert.Equal(900, Int(ints, StoredKeys.BestScore.Name));
        Assert.Equal(3, Int(ints, StoredKeys.Level.Name));
        Assert.Equal("700:3", Hardening.SaveFileCheck.Read(dir.Path).Strings[StoredKeys.History.Name]);
    }

    /// <summary>
    /// Reads the counter once the move has settled, idles, quits, and expects the file to hold the
    /// idle seconds although no further move was made to save them.
    /// </summary>
    [Fact]
    public void A_clean_quit_keeps_the_time_idled_since_the_last_move()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        int atMove;
        double elapsed;
        using (var run = new GameRun(dir.Path))
        {
            run.UntilPlayable();
            run.RunScript("drag drawer stack 0", "settle");
            atMove = World.Current!.Services.Get<CareerStats>().SecondsPlayed;
            run.RunScript("wait 6", "quit");
            run.Session.Close();
            elapsed = run.World.Time.Elapsed;
        }

        using var file = SaveFile.Read(dir.Path);
        int stored = Int(file.RootElement.GetProperty("ints"), StoredKeys.SecondsPlayed.Name);
        // Six seconds idle, less the part of a second still short of a whole one.
        Assert.InRange(stored, atMove + 5, (int)elapsed + 1);
    }

    /// <summary>
    /// The caller chooses what a missing key means: 0 for a counter, 1 for the multiplier, which
    /// starts at 1.
    /// </summary>
    private static int Int(JsonElement ints, string key, int absent = 0) => ints.TryGetProperty(key, out var value) ? value.GetInt32() : absent;

    /// <summary>
    /// Dropping commas removes both the separators between fields and any inside numbers, leaving
    /// fixed word positions: "game 2: score 1,240, moves 80, level 3" gives "1240" at index 3 and
    /// "3" at index 7. A change to the report's wording would shift these.
    /// </summary>
    private static GameRecord Parse(string report)
    {
        // "game N: score S, moves M, level L"
        var words = report.Replace(",", "", StringComparison.Ordinal).Split(' ');
        return new GameRecord(int.Parse(words[3], CultureInfo.InvariantCulture), int.Parse(words[7], CultureInfo.InvariantCulture));
    }
}
