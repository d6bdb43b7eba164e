using System.Diagnostics;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A clean quit in the middle of a merge chain keeps the whole chain: the stack [64 … 2] takes a 2
/// from the pile, merges six times into one 128, and the file holds that stack and every point,
/// whether the script quits, the script ends, or a signal asking it to end (TERM, INT, HUP, QUIT) arrives
/// while cards still fly; USR1, USR2 and ALRM change nothing.
/// </summary>
public sealed class CleanQuitTests(ITestOutputHelper output)
{
    private const string ChainStack = "{\"_cards\":[{\"type\":0,\"value\":64},{\"type\":0,\"value\":32},{\"type\":0,\"value\":16},{\"type\":0,\"value\":8},{\"type\":0,\"value\":4},{\"type\":0,\"value\":2}]}";
    private const string StartPile = "{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4}]}";
    private const string MergedStack = "{\"_cards\":[{\"type\":0,\"value\":128}]}";

    /// <summary>Each merge scores its new value times its place in the chain: 4·1 + 8·2 + 16·3 + 32·4 + 64·5 + 128·6.</summary>
    private const int ChainPoints = 1284;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Theory]
    [InlineData("quit")]
    [InlineData("")]
    public void QuittingRightAfterTheDropSavesTheWholeChain(string lastLine)
    {
        string dir = ChainBoard();
        try
        {
            string script = Script(dir, "drag drawer stack 0", lastLine);
            var result = GameProcess.Run(["--headless", "--data-dir", dir, "--script", script], Timeout);
            Assert.True(result.ExitCode == 0, result.Error);
            AssertChainSaved(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowTheory([DisplayTools.Xvfb, DisplayTools.Xdotool])]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("USR1 USR2 ALRM TERM")]
    [InlineData("windowclose")]
    public async Task ASignalOrTheWindowDestroyedDuringTheChainSavesItsEnd(string signal)
    {
        using var display = VirtualDisplay.Start();
        string dir = ChainBoard();
        try
        {
            string script = Script(dir, "drag drawer stack 0", "wait 30");
            using var process = GameProcess.Start(["--data-dir", dir, "--script", script], display.Name);
            // The move reaches the file whole at the drop; its six merges then take the screen well over a second,
            // so a signal sent as soon as the file shows the move lands in the chain.
            var clock = Stopwatch.StartNew();
            await process.WaitUntil(() => Stored(dir, "Stack_0") == MergedStack, Timeout, "the move in the file");
            if (signal == "windowclose")
            {
                // As a window manager or xkill would: the window is destroyed under the game.
                Assert.Equal(0, WindowProbeRunner.Run(DisplayTools.Require(DisplayTools.Xdotool), ["search", "--name", "Doubledeck", "windowclose"], Timeout, display.Name).ExitCode);
            }
            else
            {
                // The signals that mean nothing to the game come first: one that ended it would end it there.
                foreach (string each in signal.Split(' '))
                {
                    process.Signal(each);
                }
            }

            var quit = await process.FinishAsync(Timeout);
            Assert.True(quit.ExitCode == 0, quit.Error);
            Assert.DoesNotContain("X Error", quit.Error, StringComparison.Ordinal);
            output.WriteLine($"signalled {clock.ElapsedMilliseconds} ms after the start");
            AssertChainSaved(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public async Task AnXServerThatDiesUnderTheGameEndsItAsACleanQuitWithExit1AndOneLine()
    {
        string dir = ChainBoard();
        try
        {
            // Two seconds of game time between the moves, however slow the machine: the script counts frames' time.
            string script = Script(dir, "drag drawer stack 0", "wait 2", "drag drawer discard", "wait 60");
            using var display = VirtualDisplay.Start();
            using var game = GameProcess.Start(["--data-dir", dir, "--script", script], display.Name);
            int secondsAtMove = -1, secondsAtDiscard = 0;
            await game.WaitUntil(() =>
            {
                if (!File.Exists(Path.Combine(dir, "prefs.json")) || Stored(dir, "Stack_0") != MergedStack)
                {
                    return false;
                }

                int seconds = SecondsPlayed(dir);
                secondsAtMove = secondsAtMove < 0 ? seconds : secondsAtMove;
                secondsAtDiscard = seconds;
                using var saved = SaveFile.Read(dir);
                return saved.RootElement.GetProperty("strings").TryGetProperty("_discarder", out var holders)
                    && holders.GetString()!.Contains("\"isFilled\":true", StringComparison.Ordinal);
            }, Timeout, "both moves in the save file");

            display.Kill();
            var result = await game.FinishAsync(Timeout);

            Assert.Equal(1, result.ExitCode);
            var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(line => !line.StartsWith("info:", StringComparison.Ordinal));
            Assert.Equal("doubledeck: the connection to the display was lost; the game was saved", Assert.Single(lines));
            Assert.True(File.Exists(Path.Combine(dir, "window.json")), "window.json was not written");
            Assert.Equal(MergedStack, Stored(dir, "Stack_0"));
            Assert.True(secondsAtDiscard >= secondsAtMove + 2, $"time played {secondsAtMove} s at the first move, {secondsAtDiscard} s at the second");
            Assert.True(SecondsPlayed(dir) >= secondsAtDiscard, $"time played {secondsAtDiscard} s at the second move, {SecondsPlayed(dir)} s at the end");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void AScriptErrorInAWindowDuringTheChainStillSavesItsEnd()
    {
        string dir = ChainBoard();
        try
        {
            // The second drag takes the next card while the chain runs, and fails on its missing stack.
            string script = Script(dir, "drag drawer stack 0", "drag drawer stack 7");
            using var display = VirtualDisplay.Start();
            var result = GameProcess.Run(["--data-dir", dir, "--script", script], Timeout, display.Name);

            Assert.Equal(2, result.ExitCode);
            Assert.Contains("script line 2: stack 7 does not exist", result.Error, StringComparison.Ordinal);
            AssertChainSaved(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int SecondsPlayed(string dir)
    {
        using var saved = SaveFile.Read(dir);
        return saved.RootElement.GetProperty("ints").TryGetProperty("STATS_SECONDS_PLAYED", out var seconds) ? seconds.GetInt32() : 0;
    }

    private static string Stored(string dir, string key)
    {
        using var saved = SaveFile.Read(dir);
        return saved.RootElement.GetProperty("strings").GetProperty(key).GetString()!;
    }

    private static string ChainBoard()
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-quit-").FullName;
        SaveFile.Write(dir,
            new Dictionary<string, int> { ["ConsentActive"] = 0, ["Score"] = 0, ["Level"] = 1, ["ScoreMultiplexer"] = 1 },
            new Dictionary<string, string> { ["Stack_0"] = ChainStack, ["_drawer"] = StartPile });
        return dir;
    }

    private static string Script(string dir, params string[] lines)
    {
        string path = Path.Combine(dir, "chain.script");
        File.WriteAllLines(path, lines);
        return path;
    }

    private static void AssertChainSaved(string dir)
    {
        using var saved = SaveFile.Read(dir);
        Assert.Equal(MergedStack, Stored(dir, "Stack_0"));
        Assert.Equal(ChainPoints, saved.RootElement.GetProperty("ints").GetProperty("Score").GetInt32());
    }
}
