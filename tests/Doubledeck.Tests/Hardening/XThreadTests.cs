using System.Runtime.InteropServices;
using Doubledeck.Backend;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// Xlib ends the process on whichever thread first finds the server gone, so a thread that talks to
/// X while the main thread waits on it can leave the game hung: no thread but the main one may. The
/// real game plays three moves in a window (each written by the store's thread, which wakes the
/// window) under strace: every write to a display connection must come from the main thread, and
/// the wakes go through the window library's own pipe.
/// </summary>
public sealed unsafe partial class XThreadTests(ITestOutputHelper output)
{
    private const int NonBlocking = 0x800;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Another thread held a pipe when the descriptors were listed and let it go while the window
    /// opened; the library's wake pipe then took its numbers. It is still the library's, and found.
    /// </summary>
    [Fact]
    public void FindsTheWakePipeOnNumbersAnotherThreadLetGo()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the pipe is found through this process's descriptor list");
        var (read, write) = Pipe(0);
        var before = WindowWakePipe.OpenPipes();
        var (newRead, newWrite) = Pipe(NonBlocking);
        try
        {
            // The library's pipe lands on the numbers just freed, as the lowest free ones.
            Assert.Equal(read, Dup2(newRead, read));
            Assert.Equal(write, Dup2(newWrite, write));
            _ = Close(newRead);
            _ = Close(newWrite);

            var found = WindowWakePipe.Find(before, () => Drain(read));
            Assert.NotNull(found);
            found.Wake();
            Assert.Equal(1, Drain(read));
        }
        finally
        {
            _ = Close(read);
            _ = Close(write);
        }
    }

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
        // The first line comes from the process before it started any thread: its id is the main thread's.
        string main = calls[0].Split(' ', 2)[0];
        var offMain = calls.Where(line => line.Split(' ', 2)[0] != main).ToList();
        // Display connections are the process's stream sockets; the handover socket writes only when a second game calls.
        var toDisplay = offMain.Where(line => line.Contains("<UNIX-STREAM:", StringComparison.Ordinal)).ToList();
        var wakes = offMain.Where(line => line.Contains("<pipe:[", StringComparison.Ordinal) && line.Contains(">, \"\\1\", 1", StringComparison.Ordinal)).ToList();
        output.WriteLine($"{calls.Length} writes traced, {toDisplay.Count} to a stream socket off the main thread, {wakes.Count} wakes through the pipe");
        Assert.True(toDisplay.Count == 0, string.Join('\n', toDisplay.Take(5)));
        Assert.Contains(calls, line => line.StartsWith(main, StringComparison.Ordinal) && line.Contains("<UNIX-STREAM:", StringComparison.Ordinal));
        // Each saved move wakes the window from the store's thread: through the library's pipe, so the pipe was found.
        Assert.NotEmpty(wakes);
    }

    private static (int Read, int Write) Pipe(int flags)
    {
        int* ends = stackalloc int[2];
        Assert.Equal(0, Pipe2(ends, flags));
        return (ends[0], ends[1]);
    }

    /// <summary>Reads the pipe empty, as the window library's poll does; the bytes it took.</summary>
    private static int Drain(int fd)
    {
        byte* buffer = stackalloc byte[64];
        int taken = 0;
        nint got;
        while ((got = Read(fd, buffer, 64)) > 0)
        {
            taken += (int)got;
        }

        return taken;
    }

    [LibraryImport("libc", EntryPoint = "pipe2")]
    private static partial int Pipe2(int* ends, int flags);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int fd, byte* buffer, nuint count);
}
