using Doubledeck.Driving;
using Doubledeck.Game.Scenes;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A kill can come at any frame: the save as it stood after each frame of a move into a chain of
/// four merges must start a game on the board from before the move or from after it, never between.
/// </summary>
public sealed class WholeMoveTests
{
    [Fact]
    public void EveryFrameOfAFourMergeChainLeavesASaveOfTheBoardBeforeOrAfterIt()
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(32, 16, 8, 4),
            ["Stack_1"] = SaveFile.Stack(2),
            ["_drawer"] = SaveFile.Stack(4, 2),
        });
        var saves = new List<byte[]>();
        int chainFrames = 0;
        using (var run = new GameRun(dir.Path))
        {
            run.UntilPlayable();
            void Keep()
            {
                run.Session.Store.Flush();
                saves.Add(File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json")));
            }

            Keep();
            foreach (var _ in new ScriptRunner(run.World, ActionScript.Parse(["drag drawer stack 0"])).Run())
            {
                run.Step();
                Keep();
            }

            for (; run.Manager.IsBoardBusy || chainFrames < 10; chainFrames++)
            {
                run.Step();
                Keep();
            }

            Assert.Equal([64], run.Manager.Stacks[0].Cards.Select(c => c.Value));
        }

        var before = Restart(saves[0]);
        var after = Restart(saves[^1]);
        Assert.Equal(("32 16 8 4", 4, 0), (before.Stack, before.NextCard, before.Score));
        // Each merge scores its new value times its place in the chain: 8·1 + 16·2 + 32·3 + 64·4.
        Assert.Equal(("64", 2, 392), (after.Stack, after.NextCard, after.Score));
        Assert.True(chainFrames > 30, $"the chain ran only {chainFrames} frames");

        // Frames that left the same bytes restart the same way: each different save is started once.
        foreach (var save in saves.Distinct(new BytesComparer()))
        {
            var restarted = Restart(save);
            Assert.True(restarted == before || restarted == after, $"a save restarted as {restarted}, neither {before} nor {after}");
        }
    }

    [Fact]
    public void LeavingTheBoardInTheMiddleOfAChainKeepsTheWholeMove()
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(32, 16, 8, 4),
            ["_drawer"] = SaveFile.Stack(4, 2),
        });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        run.RunScript("drag drawer stack 0");
        run.StepUntil(() => run.Level.Score > 0, what: "the first merge");
        string pile = run.Stored("_drawer");

        // The menu's load ends the chain's routines: the screen never shows the rest of the move, the file has it all.
        run.World.Scenes.Load(GameScenes.Menu);
        run.Step(3);

        // 8·1 + 16·2 + 32·3 + 64·4.
        Assert.Equal((SaveFile.Stack(64), 392), (run.Stored("Stack_0"), run.Prefs.GetInt("Score", 0)));
        Assert.StartsWith("{\"_cards\":[{\"type\":0,\"value\":2}", pile, StringComparison.Ordinal);
        run.Restart();
        run.UntilPlayable();
        Assert.Equal(("64", 2, 392), (string.Join(" ", run.Manager.Stacks[0].Cards.Select(c => c.Value)), run.Manager.Drawer.TopCard!.Value, run.Level.Score));
    }

    private static (string Stack, int NextCard, int Score, int Level, int Holders) Restart(byte[] save)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(Path.Combine(dir.Path, "prefs.json"), save);
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        var manager = run.Manager;
        return (string.Join(" ", manager.Stacks[0].Cards.Select(c => c.Value)), manager.Drawer.TopCard!.Value, run.Level.Score, run.Level.Level,
            manager.Discarder.Holders.Count(h => h.IsFilled));
    }

    private sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(byte[] obj) => obj.Length;
    }
}
