using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// Seeded games played through the pointer, each next card dropped on another stack while the last
/// one's chain still plays, from boards built to chain, make 2048s and cross levels. At every frame
/// every figure on screen is one the model had after some step and none goes down; at rest the screen
/// equals the model; a level-up names the level its step reached; after each drop the store equals the model.
/// </summary>
public sealed class OverlapPropertyTests
{
    private const int Games = 200;
    private const int DropsPerGame = 8;

    [Fact]
    public void Overlapping_drops_keep_every_figure_on_screen_one_the_model_had()
    {
        var seen = new Seen();
        for (int seed = 1; seed <= Games; seed++)
        {
            PlayOne(seed, seen);
        }

        // The boards are built to reach what the seam must get right; fewer would not test it.
        Assert.True(seen.Overlaps > Games, $"only {seen.Overlaps} drops overlapped a chain");
        Assert.True(seen.Leaves > 20, $"only {seen.Leaves} 2048s were made");
        Assert.True(seen.LevelUps > 20, $"only {seen.LevelUps} levels were reached");
    }

    private sealed class Seen
    {
        public int Overlaps;
        public int Leaves;
        public int LevelUps;
    }

    /// <summary>A board that chains: stacks of halving cards, a pile that meets their tops, a score near the next level.</summary>
    private static void WriteBoard(string dir, Random random)
    {
        var strings = new Dictionary<string, string>();
        var tops = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int count = random.Next(0, 7);
            if (count == 0)
            {
                continue;
            }

            int value = random.Next(2) == 0 ? 1024 : 1 << random.Next(count + 1, 11);
            var cards = new List<int>();
            for (int c = 0; c < count; c++)
            {
                cards.Add(value);
                value = random.Next(4) == 0 ? 1 << random.Next(1, 11) : Math.Max(2, value / 2);
            }

            tops.Add(cards[^1]);
            strings[$"Stack_{i}"] = SaveFile.Stack([.. cards]);
        }

        (int Type, int Value) PileCard() => random.Next(6) == 0 ? (1, 0) : (0, tops.Count > 0 && random.Next(4) > 0 ? tops[random.Next(tops.Count)] : 1 << random.Next(1, 6));
        strings["_drawer"] = SaveFile.Cards(PileCard(), PileCard());
        strings["_deck"] = random.NextInt64(1, long.MaxValue).ToString("x16", CultureInfo.InvariantCulture);
        int level = random.Next(1, 6);
        int threshold = Progress.ThresholdFor(level);
        int score = random.Next(0, 30_000);
        SaveFile.WriteBoard(dir, strings, new Dictionary<string, int>
        {
            ["Level"] = level,
            ["ScoreToNextLevel"] = threshold,
            ["ElapsedScoreForNextLevel"] = threshold - random.Next(1, 800),
            ["Score"] = score,
            ["BEST_SCORE"] = score + (random.Next(2) == 0 ? 0 : random.Next(1, 3000)),
            ["ScoreMultiplexer"] = random.Next(1, 4),
        });
    }

    private static void PlayOne(int seed, Seen seen)
    {
        var random = new Random(seed);
        using var dir = new TempDir();
        WriteBoard(dir.Path, random);
        using var run = new GameRun(dir.Path, seed);
        run.UntilPlayable();
        run.Settle();
        var board = run.Manager;
        var levels = run.Level;
        var hud = GameScreen.Of(run.World)!.Ui!.GamePlayPanel!;
        var panel = GameScreen.Of(run.World)!.Ui!.LevelUpPanel!;
        var table = CardTypeDetails.Of(run.World);

        // Every standing the model has had in this game, and the levels its level-up steps reached.
        var had = new HashSet<Progress> { board.Model.Progress };
        var levelsReached = new HashSet<int>();
        var announced = new List<int>();
        void OnLeveledUp(int level) => announced.Add(level);
        run.World.Services.Get<GameEvents>().LeveledUp += OnLeveledUp;
        var last = levels.Shown;
        (int Score, int Best) lastHud = (Figure(hud, "Score"), Figure(hud, "BestScore"));
        string where = $"seed {seed}";

        bool paused = false;
        void CheckFrame()
        {
            paused |= !board.AcceptsInput;
            var shown = levels.Shown;
            Assert.True(had.Contains(shown), $"{where}: the screen shows {shown}, a standing the model never had");
            Assert.True(shown.Score >= last.Score && shown.Level >= last.Level && shown.Multiplier >= last.Multiplier && shown.BestScore >= last.BestScore,
                $"{where}: the screen went from {last} back to {shown}");
            (int Score, int Best) nowHud = (Figure(hud, "Score"), Figure(hud, "BestScore"));
            Assert.True(had.Any(p => p.Score == nowHud.Score && p.BestScore == nowHud.Best), $"{where}: the HUD reads {nowHud}, which the model never had");
            Assert.True(nowHud.Score >= lastHud.Score && nowHud.Best >= lastHud.Best, $"{where}: the HUD went from {lastHud} back to {nowHud}");
            foreach (int level in announced)
            {
                Assert.True(levelsReached.Contains(level), $"{where}: level {level} was announced, which no step reached");
                var unlocked = table.Details.FirstOrDefault(row => row.UnlockLevel == level && row.UnlockMessage.Length > 0);
                if (unlocked != null)
                {
                    Assert.Equal(unlocked.UnlockMessage, panel.Message);
                }
            }

            announced.Clear();
            (last, lastHud) = (shown, nowHud);

            // A stack at rest shows the model's cards, and under a drag lights exactly when the model would take the card.
            for (int i = 0; i < board.Stacks.Count; i++)
            {
                var view = board.Stacks[i];
                if (view.Animator.Processing)
                {
                    continue;
                }

                Assert.Equal(string.Join(" ", board.Model.Stacks[i].Select(CardText.Describe)), string.Join(" ", view.Cards.Select(c => CardText.Describe(c))));
                if (board.DraggingCard is { } dragged)
                {
                    Assert.Equal(board.Model.Check(BoardMove.OnStack(i)) == MoveRefusal.None, view.Target.Takes(dragged));
                }
            }
        }

        var watch = new SceneObject(run.World, "Watch").AddComponent<FrameWatch>();
        watch.Check = CheckFrame;
        for (int drop = 0; drop < DropsPerGame && !board.Model.IsGameOver; drop++)
        {
            run.StepUntil(() => !board.IsPileSettling && board.AcceptsInput, what: $"{where}: the pile to rest");
            // A level-up's panel covers the board until the player puts it away, as a player would while the chain plays on.
            var screen = GameScreen.Of(run.World)!;
            Button? close = null;
            run.StepUntil(() => BoardInput.TakesInput(screen) || (BoardInput.FindTopPanel(run.World, screen.Ui, out close) && close != null), what: $"{where}: the board to take input");
            while (!BoardInput.TakesInput(screen))
            {
                run.Run(run.Driver.Click(close!.SceneObject.Name));
                run.StepUntil(() => BoardInput.TakesInput(screen) || (BoardInput.FindTopPanel(run.World, screen.Ui, out close) && close != null), what: $"{where}: the board to take input");
            }

            var open = Enumerable.Range(0, board.Stacks.Count)
                .Where(i => !board.Stacks[i].Animator.Processing && board.Model.Check(BoardMove.OnStack(i)) == MoveRefusal.None).ToList();
            if (open.Count == 0)
            {
                if (board.IsBoardBusy)
                {
                    run.StepUntil(() => !board.IsBoardBusy, what: $"{where}: a stack to come free");
                    drop--;
                    continue;
                }

                break;
            }

            seen.Overlaps += board.IsBoardBusy ? 1 : 0;
            int stack = open[random.Next(open.Count)];
            var outcome = Expect(board.Model, BoardMove.OnStack(stack));
            var before = board.Model.Snapshot();
            // The card just played flies off over the pile's place; a press lands on whichever card lies on top there.
            var top = board.Drawer.TopCard!;
            run.StepUntil(() => Colliders.At(run.World, new System.Numerics.Vector2(top.Transform.Position.X, top.Transform.Position.Y))?.SceneObject == top.SceneObject,
                what: $"{where}: the pile's card to be clear");
            paused = false;
            run.DragCard(top, board.Stacks[stack].Target.DropAnchor);
            if (BoardText.Describe(board.Model) == BoardText.Describe(before))
            {
                // A 2048 shown meanwhile stops input for its celebration, and the card goes back to the pile.
                Assert.True(paused, $"{where}: drop {drop} on stack {stack} was refused");
                continue;
            }

            foreach (var step in outcome.Steps)
            {
                had.Add(step.After);
                if (step.Kind == MoveStepKind.LevelUp)
                {
                    levelsReached.Add(step.Level);
                }

                seen.Leaves += step.Kind == MoveStepKind.Leave ? 1 : 0;
                seen.LevelUps += step.Kind == MoveStepKind.LevelUp ? 1 : 0;
            }

            had.Add(outcome.Progress);
            Assert.True(outcome.Progress == board.Model.Progress, $"{where}: drop {drop} on stack {stack} of {BoardText.Describe(before)} left {BoardText.Describe(board.Model)}");
            Assert.Equal(outcome.Progress.Score, run.Prefs.GetInt("Score", -1));
            Assert.Equal(outcome.Progress.BestScore, run.Prefs.GetInt("BEST_SCORE", -1));
            Assert.Equal(outcome.Progress.Level, run.Prefs.GetInt("Level", -1));
            Assert.Equal(outcome.Progress.Multiplier, run.Prefs.GetInt("ScoreMultiplexer", -1));
        }

        run.StepUntil(() => !board.IsBoardBusy && board.AcceptsInput, seconds: 30f, what: $"{where}: the board to settle");
        run.Step(2);
        run.World.Services.Get<GameEvents>().LeveledUp -= OnLeveledUp;
        Assert.Equal(board.Model.Progress, levels.Shown);
        Assert.Equal((board.Model.Progress.Score, board.Model.Progress.BestScore), (Figure(hud, "Score"), Figure(hud, "BestScore")));
    }

    /// <summary>What the move will do, played on a copy of the board.</summary>
    private static (IReadOnlyList<MoveStep> Steps, Progress Progress) Expect(BoardModel model, BoardMove move)
    {
        var copy = model.Copy();
        var outcome = copy.Play(move);
        Assert.True(outcome.Accepted);
        return (outcome.Steps, copy.Progress);
    }

    private static int Figure(GamePlayPanel hud, string name)
        => int.Parse(hud.SceneObject.Find(name)!.GetComponent<Label>()!.Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>Runs the check at the end of every frame, after the routines have shown their steps.</summary>
    private sealed class FrameWatch : Component
    {
        public Action? Check { get; set; }

        protected override void AfterUpdate() => Check?.Invoke();
    }
}
