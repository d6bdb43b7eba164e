using System.Globalization;
using Doubledeck.TestSupport;
using Xunit.Abstractions;
using Doubledeck.Game.Flow;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// The real executable killed with SIGKILL at random moments of bot play, and started again on the
/// same folder each time: the file always parses, nothing is ever set aside as corrupt, and the
/// board the game restores is exactly the one the file holds and one the game could have been in.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void KilledAtRandomMomentsTheGameRestartsOnTheBoardLastWritten()
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-kill-").FullName;
        var random = new Random(HardeningScale.Seed);
        int boards = 0;
        try
        {
            for (int kill = 0; kill < HardeningScale.Kills; kill++)
            {
                string seed = random.Next(1, 1_000_000).ToString(CultureInfo.InvariantCulture);
                GameProcess.RunAndKill(["--headless", "--data-dir", dir, "--seed", seed, "--bot", "greedy", "--games", "1000"], random.Next(150, 1500));
                Assert.Empty(SaveFileCheck.CorruptFiles(dir));
                if (!File.Exists(Path.Combine(dir, "prefs.json")))
                {
                    // Killed before the first frame wrote anything.
                    continue;
                }

                var (ints, strings) = SaveFileCheck.Read(dir);
                if (RestoresTheBoardWritten(dir, ints, strings))
                {
                    boards++;
                }

                var restart = GameProcess.Run(["--headless", "--data-dir", dir, "--frames", "300"], Timeout);
                Assert.True(restart.ExitCode == 0, $"the restart after kill {kill + 1} failed: {restart.Error}");
                Assert.DoesNotContain("warn:", restart.Error, StringComparison.Ordinal);
                Assert.Empty(SaveFileCheck.CorruptFiles(dir));
            }

            output.WriteLine($"{HardeningScale.Kills} kills, {boards} restored boards compared with the file");
            // Most kills land in play once the first game has begun; a run where none did proves nothing.
            Assert.True(boards >= HardeningScale.Kills / 2, $"only {boards} of {HardeningScale.Kills} kills left a board to compare");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Starts the game in this process on the folder and compares its restored board with the file; false when no board was reached.</summary>
    private static bool RestoresTheBoardWritten(string dir, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        if (!ints.ContainsKey("ConsentActive"))
        {
            // The consent question was never answered, so the game scene never ran.
            return false;
        }

        using var run = new GameRun(dir);
        run.StepUntil(() => GamePlayManager.Instance != null && LevelManager.Instance != null, what: "the board to be restored");
        Assert.DoesNotContain("warn:", run.LogText, StringComparison.Ordinal);
        var manager = run.Manager;
        bool gameOver = ints.GetValueOrDefault(LevelManager.IS_GAME_OVERED) == 1;
        for (int i = 0; i < manager.Stacks.Count; i++)
        {
            string expected = gameOver ? "" : strings.GetValueOrDefault(GamePlayManager.StackKey(i), "");
            Assert.Equal(expected == "" ? "{\"_cards\":[]}" : expected, manager.Stacks[i].ToSave());
        }

        if (!gameOver && strings.TryGetValue(GamePlayManager.DRAWER_KEY, out string? pile))
        {
            Assert.Equal(pile, manager.Drawer.ToSave());
        }

        if (!gameOver && strings.TryGetValue(GamePlayManager.DISCARDER_KEY, out string? holders))
        {
            Assert.Equal(holders, manager.Discarder.ToSave());
        }

        Assert.Equal(strings.GetValueOrDefault(GamePlayManager.BOMB_CARD_DRAWER_KEY, "True"), manager.BombCardDrawer.ToSave());
        Assert.Null(BoardInvariants.Check(run.World, manager, run.Prefs));
        return true;
    }
}
