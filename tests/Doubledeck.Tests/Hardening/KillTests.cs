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

    /// <summary>
    /// The game killed at each rename it makes in turn (strace stops it there), on a start whose one move
    /// ends a game: a finished game writes its career file and the main file, and whichever rename the
    /// kill met, the next start finds the board and the career both before that game or both after it.
    /// </summary>
    [Fact]
    public void KilledAtEachRenameOfAFinishedGameTheSaveIsWhollyBeforeOrWhollyAfterIt()
    {
        string strace = Strace();
        using var root = new TempDir();
        string save = Path.Combine(root.Path, "save"), start = Path.Combine(root.Path, "start"), script = Path.Combine(root.Path, "end.txt");
        SaveFile.Write(start, new Dictionary<string, int> { ["ConsentActive"] = 1, ["STATS_GAMES_PLAYED"] = 1, ["GUIDE_DONE"] = 1 },
            new Dictionary<string, string>(SaveFile.NearlyBlockedBoard()) { [StoredKeys.History.Name] = "100:1" });
        // A first start moves the single file's career into a file of its own.
        Assert.Equal(0, GameProcess.Run(["--headless", "--data-dir", start, "--frames", "3"], Timeout).ExitCode);
        Assert.True(File.Exists(Path.Combine(start, FilePreferenceStore.CareerFileName)));
        File.WriteAllLines(script, ["drag drawer stack 4", "settle", "quit"]);
        int before = 0, after = 0, kills = 0;
        for (int rename = 1; rename < 40; rename++)
        {
            if (Directory.Exists(save))
            {
                Directory.Delete(save, recursive: true);
            }

            Directory.CreateDirectory(save);
            foreach (string file in Directory.GetFiles(start))
            {
                File.Copy(file, Path.Combine(save, Path.GetFileName(file)));
            }

            var run = GameProcess.RunProgram(strace, ["-f", "-qq", "-o", "/dev/null", "-e", "trace=rename", "-e", $"inject=rename:signal=KILL:when={rename}",
                "dotnet", GameProcess.Dll, "--headless", "--data-dir", save, "--script", script], Timeout);
            var restart = GameProcess.Run(["--headless", "--data-dir", save, "--frames", "3"], Timeout);
            Assert.True(restart.ExitCode == 0, $"the start after a kill at rename {rename}: {restart.Error}");
            var (ints, strings) = SaveFileCheck.Read(save);
            int games = ints[StoredKeys.GamesPlayed.Name];
            Assert.Equal(games, CareerStats.ParseHistory(strings[StoredKeys.History.Name]).Count);
            // Before the game ended its board is still there; after, the board is the next game's.
            Assert.Equal(games == 1, strings.ContainsKey("Stack_0") && strings["Stack_0"] == SaveFile.NearlyBlockedBoard()["Stack_0"]);
            (before, after) = games == 1 ? (before + 1, after) : (before, after + 1);
            if (run.ExitCode == 0)
            {
                break;
            }

            kills++;
        }

        output.WriteLine($"{kills} kills at successive renames: {before} starts before the finished game, {after} after it");
        Assert.True(before >= 1 && after >= 2, $"{before} before and {after} after: the kills missed the finished game's commit");
    }

    /// <summary>strace, which stops the game at a chosen system call; a machine without it skips the test, unless every test must run.</summary>
    private static string Strace()
    {
        string? found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Where(dir => dir.Length > 0)
            .Select(dir => Path.Combine(dir, "strace")).FirstOrDefault(File.Exists);
        if (found == null && !Window.DisplayTools.Required)
        {
            Assert.Skip($"strace is not installed (apt-get install -y strace; {Window.DisplayTools.RequireVariable}=1 makes this a failure)");
        }

        return found ?? throw new InvalidOperationException("strace is not on PATH (apt-get install -y strace)");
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
