using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// The real executable killed with SIGKILL at random moments of bot play, and started again on the
/// same folder each time: the file always parses, nothing is ever set aside (as corrupt, or as an older
/// save beside a taken write), and the board the game restores is exactly the one the file holds and
/// one the game could have been in.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void KilledAtRandomMomentsTheGameRestartsOnTheBoardLastWritten()
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-kill-").FullName;
        var random = new Random(HardeningScale.Seed);
        int boards = 0, taken = 0;
        try
        {
            for (int kill = 0; kill < HardeningScale.Kills; kill++)
            {
                string seed = random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture);
                // The moment is a number of writes seen, not a time: on a slow machine it still lands in play.
                int writes = random.Next(1, 60);
                var watch = new SaveWatch(dir);
                GameProcess.RunAndKillWhen(["--headless", "--data-dir", dir, "--seed", seed, "--bot", "greedy", "--games", "1000"],
                    () => watch.Look() && watch.Changes >= writes, Timeout, $"{writes} writes of the save file");
                Assert.Empty(SaveFileCheck.CorruptFiles(dir));
                // Killed between a whole write and its rename, the game starts from the write (and says so).
                string newest = SaveFileCheck.NewestFile(dir);
                var (ints, strings) = SaveFileCheck.Read(dir, newest);
                bool tempTaken = newest != "prefs.json", restored = RestoresTheBoardWritten(dir, ints, strings, tempTaken);
                boards += restored ? 1 : 0;

                var restart = GameProcess.Run(["--headless", "--data-dir", dir, "--frames", "300"], Timeout);
                Assert.True(restart.ExitCode == 0, $"the restart after kill {kill + 1} failed: {restart.Error}");
                Assert.Equal(tempTaken && !restored ? 1 : 0, Warnings(restart.Error));
                Assert.Empty(SaveFileCheck.CorruptFiles(dir));
                // The save a taken write replaces is one move older: nothing is kept of it to pile up.
                Assert.Empty(Directory.GetFileSystemEntries(dir, "prefs.json.*-*"));
                taken += tempTaken ? 1 : 0;
            }

            output.WriteLine($"{HardeningScale.Kills} kills, {boards} restored boards compared with the file, {taken} writes taken from the temporary file, no file set aside");
            // Every kill but the first lands in play; a run where most did not proves nothing.
            Assert.True(boards >= HardeningScale.Kills / 2, $"only {boards} of {HardeningScale.Kills} kills left a board to compare");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Starts the game in this process on the folder and compares its restored board with the file; false when no board was reached.</summary>
    private static bool RestoresTheBoardWritten(string dir, Dictionary<string, int> ints, Dictionary<string, string> strings, bool tempTaken)
    {
        if (!ints.ContainsKey("ConsentActive"))
        {
            // The consent question was never answered, so the game scene never ran.
            return false;
        }

        using var run = new GameRun(dir);
        run.StepUntil(() => GameScreen.Of(World.Current!)?.Board != null && GameScreen.Of(World.Current!)?.Levels != null, what: "the board to be restored");
        Assert.Equal(tempTaken ? 1 : 0, Warnings(run.LogText));
        var manager = run.Manager;
        bool gameOver = ints.GetValueOrDefault(StoredKeys.IsGameOver.Name) == 1;
        for (int i = 0; i < manager.Stacks.Count; i++)
        {
            string expected = gameOver ? "" : strings.GetValueOrDefault(BoardSaver.StackKey(i), "");
            Assert.Equal(expected == "" ? "{\"_cards\":[]}" : expected, ShownText.Of(manager.Stacks[i]));
        }

        if (!gameOver && strings.TryGetValue(StoredKeys.Drawer.Name, out string? pile))
        {
            Assert.Equal(pile, ShownText.Of(manager.Drawer));
        }

        if (!gameOver && strings.TryGetValue(StoredKeys.Discarder.Name, out string? holders))
        {
            Assert.Equal(holders, ShownText.Of(manager.Discarder));
        }

        Assert.Equal(strings.GetValueOrDefault(StoredKeys.BombCardDrawer.Name, "True"), ShownText.Of(manager.BombCardDrawer));
        Assert.Null(BoardInvariants.Check(manager, run.Prefs));
        return true;
    }

    private static int Warnings(string log) => log.Split('\n').Count(line => line.StartsWith("warn:", StringComparison.Ordinal));
}
