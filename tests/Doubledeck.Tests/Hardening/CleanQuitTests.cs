using System.Diagnostics;
using Doubledeck.Tests.Support;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A clean quit in the middle of a merge chain keeps the whole chain: the stack [64 … 2] takes a 2
/// from the pile, merges six times into one 128, and the file holds that stack and every point,
/// whether the script quits, the script ends, or SIGTERM or SIGINT arrives while cards still fly.
/// </summary>
public sealed class CleanQuitTests
{
    private const string ChainStack = "{\"_cards\":[{\"type\":0,\"value\":64},{\"type\":0,\"value\":32},{\"type\":0,\"value\":16},{\"type\":0,\"value\":8},{\"type\":0,\"value\":4},{\"type\":0,\"value\":2}]}";
    private const string StartPile = "{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4}]}";
    private const string MergedStack = "{\"_cards\":[{\"type\":0,\"value\":128}]}";

    /// <summary>Each merge scores its new value times its place in the chain: 4·1 + 8·2 + 16·3 + 32·4 + 64·5 + 128·6.</summary>
    private const int ChainPoints = 1284;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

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

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalDuringTheChainSavesItsEnd(string signal)
    {
        string dir = ChainBoard();
        using var display = VirtualDisplay.Start();
        try
        {
            // The window runs at 60 frames a second, so the chain lasts long enough to be interrupted.
            string script = Script(dir, "drag drawer stack 0", "wait 30");
            using var process = GameProcess.Start(["--data-dir", dir, "--script", script], display.Name);
            var drained = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
            var clock = Stopwatch.StartNew();
            // The pile is saved the moment it lets the card go; the stack only once its chain has ended.
            while (Stored(dir, "_drawer") == StartPile)
            {
                if (process.HasExited)
                {
                    Assert.Fail($"the game ended (exit {process.ExitCode}) before the card was dropped:\n{string.Concat(await drained)}");
                }

                Assert.True(clock.Elapsed < Timeout, "the card was never dropped");
                await Task.Delay(5);
            }

            GameProcess.Signal(process, signal);
            string stackWhenSignalled = Stored(dir, "Stack_0");
            using var exit = new CancellationTokenSource(Timeout);
            await process.WaitForExitAsync(exit.Token);
            string[] streams = await drained;
            Assert.True(process.ExitCode == 0, streams[1]);
            Assert.Equal(ChainStack, stackWhenSignalled);
            AssertChainSaved(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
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
