using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// A second card dropped on another stack while the first stack's chain still plays: what the HUD,
/// the badge and the panels show, frame by frame and once the board settles, against the model and the file.
/// </summary>
public sealed class OverlapTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Stack 0's cards, stack 1's cards, the pile (as "type:value" pairs), and the stored progress.</summary>
    public static TheoryData<string, string, string, string, int, int> Boards => new()
    {
        // A chain on stack 0, a star making a 2048 on stack 1 meanwhile: the chain's points are the model's, at ×1.
        { "chain, then a 2048 beside it", "256 128 64 32 16 8 4", "1024", "0:4 1:0", 700, 700 },
        // The chain ends in a 2048 of its own: two 2048s overlap and the multiplier reaches 3.
        { "a chain's 2048, then another beside it", "1024 512 256 128 64 32 16", "1024", "0:16 1:0", 0, 5000 },
    };

    private void WriteSave(string stack0, string stack1, string pile, int score, int best, int level = 3, int elapsed = 0)
    {
        SaveFile.WriteBoard(_dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(stack0.Split(' ').Select(int.Parse).ToArray()),
            ["Stack_1"] = SaveFile.Stack(stack1.Split(' ').Select(int.Parse).ToArray()),
            ["_drawer"] = SaveFile.Cards(pile.Split(' ').Select(c => c.Split(':')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray()),
            ["_deck"] = "00000000000000a1",
        }, new Dictionary<string, int>
        {
            ["Level"] = level,
            ["ScoreToNextLevel"] = Progress.ThresholdFor(level),
            ["ElapsedScoreForNextLevel"] = elapsed,
            ["Score"] = score,
            ["BEST_SCORE"] = best,
            ["ScoreMultiplexer"] = 1,
        });
    }

    private static GamePlayPanel Hud(GameRun run) => GameScreen.Of(run.World)!.Ui!.GamePlayPanel!;

    private static int Figure(GamePlayPanel hud, string name)
        => int.Parse(hud.SceneObject.Find(name)!.GetComponent<Label>()!.Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    private static string Badge(GamePlayPanel hud) => hud.SceneObject.Find("ScoreMultiplier")!.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    /// <summary>Drops the pile's top card on the stack through the pointer, once the pile has come to rest.</summary>
    private static void Drop(GameRun run, int stack)
    {
        run.StepUntil(() => !run.Manager.IsPileSettling && run.Manager.AcceptsInput, what: "the pile to rest");
        run.DragCard(run.Manager.Drawer.TopCard!, run.Manager.Stacks[stack].Target.DropAnchor);
    }

    /// <summary>
    /// Steps until the board and its celebrations are done, checking at every frame that the HUD's
    /// score and best never go down and that the best never runs ahead of the score it was beaten by.
    /// </summary>
    private static void SettleWatching(GameRun run, int bestBefore)
    {
        var hud = Hud(run);
        int score = Figure(hud, "Score"), best = Figure(hud, "BestScore");
        run.StepUntil(() =>
        {
            int nowScore = Figure(hud, "Score"), nowBest = Figure(hud, "BestScore");
            Assert.True(nowScore >= score, $"the score went down from {score} to {nowScore}");
            Assert.True(nowBest >= best, $"the best went down from {best} to {nowBest}");
            Assert.Equal(Math.Max(bestBefore, nowScore), nowBest);
            (score, best) = (nowScore, nowBest);
            return !run.Manager.IsBoardBusy && run.Manager.AcceptsInput;
        }, seconds: 20f, what: "the moves and their celebrations to finish");
        run.Step(2);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_2048_made_beside_a_chain_leaves_the_screen_equal_to_the_model_and_the_file(string kind, string stack0, string stack1, string pile, int score, int best)
    {
        WriteSave(stack0, stack1, pile, score, best);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Settle();

        Drop(run, 0);
        Drop(run, 1);
        Assert.True(run.Manager.Stacks[0].Animator.Processing, $"{kind}: the second drop came after the chain");
        SettleWatching(run, best);

        var model = run.Manager.Model.Progress;
        var hud = Hud(run);
        Assert.Equal(run.Prefs.GetInt("Score", -1), model.Score);
        Assert.Equal(model.Score, Figure(hud, "Score"));
        Assert.Equal(model.Score, run.Level.Score);
        Assert.Equal(run.Prefs.GetInt("BEST_SCORE", -1), Figure(hud, "BestScore"));
        Assert.Equal(run.Prefs.GetInt("ScoreMultiplexer", -1), model.Multiplier);
        Assert.Equal("x" + model.Multiplier.ToString(CultureInfo.InvariantCulture), Badge(hud));
        Assert.Equal(model, run.Level.Shown);
    }

    [Fact]
    public void A_level_reached_by_a_merge_beside_a_chain_is_announced_with_that_levels_news()
    {
        // The chain's 1,032 points leave level 1 short of its 5,000; the 128 made beside it cross.
        WriteSave("64 32 16 8 4", "64", "0:4 0:64", 3900, 3900, level: 1, elapsed: 3900);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Settle();
        var panel = GameScreen.Of(run.World)!.Ui!.LevelUpPanel!;
        var announced = new List<string>();
        panel.ShowStateChanged += (_, shown) => announced.Add(shown ? panel.Message : "hidden");

        Drop(run, 0);
        Drop(run, 1);
        Assert.True(run.Manager.Stacks[0].Animator.Processing, "the second drop came after the chain");
        SettleWatching(run, 3900);

        Assert.Equal(2, run.Manager.Model.Progress.Level);
        Assert.Equal(2, run.Prefs.GetInt("Level", -1));
        Assert.Equal(2, run.Level.Level);
        Assert.Equal(["Bombs unlocked! A bomb clears a stack when it meets its number"], announced.Where(m => m != "hidden"));
    }

    [Fact]
    public void A_level_reached_by_a_2048_waits_for_its_flight_to_land_and_names_that_level()
    {
        // The 1024 on the 1024 scores 2,048, past level 1's 5,000, and the 2048 flies off.
        WriteSave("1024", "64", "0:1024 0:4", 3900, 3900, level: 1, elapsed: 3900);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Settle();
        var panel = GameScreen.Of(run.World)!.Ui!.LevelUpPanel!;
        bool flew = false, landed = false;

        Drop(run, 0);
        run.StepUntil(() =>
        {
            // The board takes no drags while the 2048 flies, and takes them again once it has burst.
            flew |= !run.Manager.AcceptsInput;
            landed |= flew && run.Manager.AcceptsInput;
            Assert.False(panel.Showing && !landed, "the level-up panel opened before the 2048's flight had landed");
            return panel.Showing;
        }, seconds: 20f, what: "the level-up panel");

        Assert.Equal("Bombs unlocked! A bomb clears a stack when it meets its number", panel.Message);
        Assert.Equal(2, run.Level.Level);
        Assert.Equal(2, run.Manager.Model.Progress.Multiplier);
    }

    [Fact]
    public void A_game_ended_while_another_stack_still_merges_shows_the_saved_score_on_its_panel()
    {
        // Stack 3's 8 merges into a 16 and stays full; the 32 fills stack 4 meanwhile, and the card dealt after merges with no top.
        string[] stacks = ["2 4 2 4 2 4 2 4", "4 2 4 2 4 2 4 2", "2 4 2 4 2 4 2 4", "4 2 4 2 4 2 4 8", "2 4 2 4 2 4 16"];
        ulong deck = 1;
        while (!EndsTheGame(stacks, deck))
        {
            deck++;
        }

        var strings = new Dictionary<string, string>
        {
            ["_drawer"] = SaveFile.Stack(8, 32),
            ["_deck"] = deck.ToString("x16", CultureInfo.InvariantCulture),
        };
        for (int i = 0; i < stacks.Length; i++)
        {
            strings[$"Stack_{i}"] = SaveFile.Stack(stacks[i].Split(' ').Select(int.Parse).ToArray());
        }

        SaveFile.WriteBoard(_dir.Path, strings, new Dictionary<string, int> { ["Score"] = 500, ["BEST_SCORE"] = 400, ["ScoreMultiplexer"] = 1 });
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Settle();

        Drop(run, 3);
        Drop(run, 4);
        Assert.True(run.Manager.Model.IsGameOver);
        Assert.True(run.Manager.Stacks[3].Animator.Processing, "the last drop came after the merge");
        Assert.False(run.Level.IsGameOver);
        var panel = GameScreen.Of(run.World)!.Ui!.GameOverPanel!;
        run.StepUntil(() => panel.Showing && !panel.Counting, what: "the game-over panel to count its score");

        int saved = run.Prefs.GetInt("Score", -1);
        Assert.Equal(500 + 16, saved);
        Assert.Equal(saved.ToString("N0", CultureInfo.InvariantCulture), panel.SceneObject.Find("Score")!.GetComponent<Label>()!.Text);
        Assert.Equal($"BEST - {run.Prefs.GetInt("BEST_SCORE", -1).ToString("N0", CultureInfo.InvariantCulture)}", panel.SceneObject.Find("Best")!.GetComponent<Label>()!.Text);
        Assert.True(panel.IsNewBest);
    }

    /// <summary>Whether the two drops end the game on this board with this deck, in the model alone.</summary>
    private static bool EndsTheGame(string[] stacks, ulong deck)
    {
        var board = BoardText.Restored(string.Join("|", stacks), "8 32", progress: Progress.Start with { Score = 500, BestScore = 400 }, deck: deck);
        return board.Play(BoardMove.OnStack(3)).Accepted && board.Play(BoardMove.OnStack(4)).GameOver;
    }
}
