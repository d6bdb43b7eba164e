using System.Diagnostics;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>The real <c>doubledeck</c> executable, started as its own process on a save folder.</summary>
internal static class GameProcess
{
    /// <summary>The referenced game project is copied next to the tests.</summary>
    public static string Dll { get; } = Path.Combine(AppContext.BaseDirectory, "doubledeck.dll");

    public static Process Start(IEnumerable<string> args, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Dll);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return Process.Start(start)!;
    }

    public static ProcessResult Run(IEnumerable<string> args, TimeSpan timeout, string? display = null)
    {
        using var process = Start(args, display);
        return Finish(process, timeout);
    }

    public static ProcessResult Finish(Process process, TimeSpan timeout)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"doubledeck did not finish within {timeout.TotalSeconds} s");
        }

        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs the game for a while and kills it with SIGKILL, as a power cut or an out-of-memory kill would.</summary>
    public static void RunAndKill(IEnumerable<string> args, int milliseconds)
    {
        using var process = Start(args);
        // Drain the output so the game never blocks on a full pipe before it is killed.
        var drained = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
        Thread.Sleep(milliseconds);
        process.Kill();
        process.WaitForExit();
        drained.GetAwaiter().GetResult();
    }

    public static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"SIG{signal} could not be sent to {process.Id}");
        }
    }
}
