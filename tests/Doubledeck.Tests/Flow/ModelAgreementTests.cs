using System.Globalization;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Scenes;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// Seeded random games played twice: in a bare board model, and through the whole headless game with
/// its pointer, animations and save file. After every settled move both must hold the same board, and
/// the screen and the store must show it.
/// </summary>
public sealed class ModelAgreementTests
{
    /// <summary>Moves per batch: the random games are short, the ones steered mostly by the greedy player reach stars, bombs and 2048s.</summary>
    private static int Moves => HardeningScale.Full ? 20_000 : 2_500;

    private static readonly double[] GreedyShare = [0, 0, 0, 0.5, 0.9];

    public static TheoryData<int> Batches => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Batches))]
    public void TheModelAloneAndTheWholeGamePlayTheSameGames(int batch)
    {
        using var run = new GameRun(seed: 1000 + batch);
        run.RunScript($"click {ButtonNames.ConsentNo}");
        run.UntilPlayable();
        // The model alone starts from the game's first board, deck included, and never hears of the game again.
        var alone = run.Manager.Model.Copy();
        var random = new Random(HardeningScale.Seed + batch);
        int played = 0;
        for (int game = 0; played < Moves; game++)
        {
            int moves = 0;
            double greedy = GreedyShare[game % GreedyShare.Length];
            while (!alone.IsGameOver && moves < 3000)
            {
                var view = alone.View();
                var move = random.NextDouble() < greedy ? GreedyChoice.Choose(view) : Choose(view, random);
                string before = BoardText.Describe(alone);
                var outcome = alone.Play(move);
                Assert.True(outcome.Accepted, $"game {game}, move {moves} ({move}) on {before}: {outcome.Refusal}");
                PlayInGame(run, move);
                moves++;
                played++;
                AssertAgree(run, alone, $"batch {batch}, game {game}, move {moves} ({move}) from {before}");
            }

            Assert.True(alone.IsGameOver, $"game {game} did not end in 3000 moves");
            Assert.Equal(LevelManager.State.GameOver, run.Level.CurrentState);
            alone.StartNextGame();
            run.World.Scenes.Load(GameScenes.Main);
            run.UntilPlayable();
            AssertAgree(run, alone, $"batch {batch}, the start of game {game + 1}");
        }
    }

    /// <summary>A random legal move, now and then one that needs a video, so every kind of move is played.</summary>
    private static BoardMove Choose(BoardView board, Random random)
    {
        var takers = Enumerable.Range(0, board.Stacks.Count).Where(i => StackRules.Accepts(board.Stacks[i], board.Capacity, board.Top)).ToList();
        double roll = random.NextDouble();
        if (board.BombUnlocked && roll < 0.05)
        {
            var targets = Enumerable.Range(0, board.Stacks.Count).Where(i => board.Stacks[i].Count > 0).ToList();
            if (targets.Count > 0)
            {
                return BoardMove.BombOn(targets[random.Next(targets.Count)]);
            }
        }

        if (!board.BombUnlocked && roll < 0.02)
        {
            return BoardMove.UnlockBomb;
        }

        if (!board.HolderFree && roll > 0.97)
        {
            return BoardMove.EmptyHolder(random.Next(3));
        }

        if (board.CanDiscard && (takers.Count == 0 || roll > 0.9))
        {
            return BoardMove.Discard;
        }

        return takers.Count > 0 ? BoardMove.OnStack(takers[random.Next(takers.Count)]) : GreedyChoice.LastResort(board);
    }

    /// <summary>Cards go where a player puts them, by the pointer; the videos' moves go as their buttons send them.</summary>
    private static void PlayInGame(GameRun run, BoardMove move)
    {
        // A level reached opens its panel over the board, and the rating prompt or an advert may follow: a player closes them.
        for (string? panel = Dismissable(run); panel != null; panel = Dismissable(run))
        {
            run.RunScript("click " + panel);
            run.Step(30);
        }

        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                run.RunScript(string.Create(CultureInfo.InvariantCulture, $"drag drawer stack {move.Stack}"));
                break;
            case BoardMoveKind.Bomb:
                run.RunScript(string.Create(CultureInfo.InvariantCulture, $"drag bomb stack {move.Stack}"));
                break;
            case BoardMoveKind.Discard:
                run.RunScript("drag drawer discard");
                break;
            default:
                Assert.True(run.Manager.Play(move).Accepted, $"the game refused {move}");
                break;
        }

        run.Settle();
    }

    private static string? Dismissable(GameRun run)
        => new[] { ButtonNames.CloseButton, ButtonNames.LaterButton, ButtonNames.CloseAdButton }.FirstOrDefault(name => run.Driver.FindButton(name) != null);

    private static void AssertAgree(GameRun run, BoardModel alone, string when)
    {
        var manager = run.Manager;
        string expected = BoardText.Describe(alone);
        Assert.True(expected == BoardText.Describe(manager.Model), $"{when}: the game's board is {BoardText.Describe(manager.Model)}, alone it is {expected}");
        Assert.True(alone.Progress == run.Level.Shown, $"{when}: the screen shows {run.Level.Shown}, the board has {alone.Progress}");

        string shown = string.Join("|", manager.Stacks.Select(s => s.Count == 0 ? "-" : string.Join(" ", s.Cards.Select(CardText.Describe))));
        Assert.True(BoardText.Stacks(alone) == shown, $"{when}: the stacks show {shown}");
        Assert.Equal(alone.Pile, manager.Drawer.Cards.Select(c => c.AsStackCard()));
        Assert.Equal(alone.Holders.Select(h => h != null), manager.Discarder.Holders.Select(h => h.IsFilled));
        Assert.Equal(alone.BombLocked, manager.BombCardDrawer.IsLocked);

        if (!alone.IsGameOver)
        {
            Assert.Equal(alone.Progress.Score, run.Prefs.GetInt(StoredKeys.Score.Name, -1));
            Assert.Equal(alone.Progress.Level, run.Prefs.GetInt(StoredKeys.Level.Name, -1));
            Assert.Equal(alone.Progress.Multiplier, run.Prefs.GetInt(StoredKeys.Multiplier.Name, -1));
            for (int i = 0; i < alone.Stacks.Count; i++)
            {
                string stored = run.Prefs.GetString(StoredKeys.Stack(i).Name, "");
                Assert.True(stored.Length == 0 ? alone.Stacks[i].Count == 0 : stored == BoardTexts.Cards(alone.Stacks[i]), $"{when}: Stack_{i} stored as {stored}");
            }
        }
    }
}
