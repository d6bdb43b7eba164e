using Doubledeck.TestSupport;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// Xlib ends the process on whichever thread first finds the server gone, so a thread that talks to
/// X while the main thread waits on it can leave the game hung: no thread but the main one may. The
/// real game plays three moves in a window (each written by the store's thread, which wakes the
/// window) under strace, and every write to a display connection must come from the main thread.
/// </summary>
public sealed class XThreadTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Strace])]
    public void OnlyTheMainThreadWritesToTheDisplay()
    {
        using var dir = new TempDir();
        string saves = Path.Combine(dir.Path, "save");
        SaveFile.WriteBoard(saves, new Dictionary<string, string> { ["Stack_0"] = SaveFile.Stack(64, 32), ["Stack_1"] = SaveFile.Stack(16) });
        string script = Path.Combine(dir.Path, "play.script");
        File.WriteAllLines(script, ["drag drawer stack 0", "settle", "drag drawer stack 1", "settle", "drag drawer discard", "settle", "quit"]);
        string trace = Path.Combine(dir.Path, "trace");
        using var display = VirtualDisplay.Start();

        var result = GameProcess.RunProgram(DisplayTools.Require(DisplayTools.Strace),
            ["-f", "-yy", "-e", "trace=writev,sendmsg,sendto,write", "-o", trace, "dotnet", GameProcess.Dll, "--data-dir", saves, "--script", script], Timeout, display.Name);
        if (result.ExitCode != 0 && result.Error.Contains("ptrace", StringComparison.Ordinal) && result.Error.Contains("Operation not permitted", StringComparison.Ordinal))
        {
            Assert.Skip("strace may not trace here (ptrace is refused)");
        }

        Assert.True(result.ExitCode == 0, result.Error);
        string[] calls = File.ReadAllLines(trace);
        string main = calls[0].Split(' ', 2)[0];
        // Display connections are the process's stream sockets; the handover socket writes only when a second game calls.
        var offMain = calls.Where(line => line.Contains("<UNIX-STREAM:", StringComparison.Ordinal) && line.Split(' ', 2)[0] != main).ToList();
        output.WriteLine($"{calls.Length} writes traced, {offMain.Count} to a stream socket off the main thread");
        Assert.True(offMain.Count == 0, string.Join('\n', offMain.Take(5)));
        Assert.Contains(calls, line => line.StartsWith(main, StringComparison.Ordinal) && line.Contains("<UNIX-STREAM:", StringComparison.Ordinal));
    }
}
