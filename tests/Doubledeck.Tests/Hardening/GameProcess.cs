using System.Diagnostics;
using System.Globalization;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A program a test starts: the real <c>doubledeck</c> executable, a virtual display, an X tool. It is
/// killed with every process it started when it is disposed, whether the test passed or failed, and
/// when the test run ends; a test only has to hold it in a <c>using</c>. Its output is always drained,
/// so it never blocks on a full pipe.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>The name CI gives a test run, so that it can look for what the run left behind.</summary>
    public const string RunVariable = "DOUBLEDECK_TEST_RUN";

    /// <summary>
    /// Every process a test starts carries the run's name in this variable (and passes it on to what it
    /// starts), so a check after the run finds any that outlived it: tests/leftover-processes.sh.
    /// </summary>
    public const string MarkVariable = "DOUBLEDECK_TEST_PROCESS";

    private static readonly HashSet<GameProcess> Running = new();

    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;
    private readonly TaskCompletionSource<string?> _firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

    static GameProcess()
    {
        // A run that ends with a test still holding a game (a hang, a cancelled run) takes it along.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
    }

    private GameProcess(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment[MarkVariable] = RunName;
        lock (Running)
        {
            _process = Process.Start(start)!;
            Running.Add(this);
        }

        _output = ReadOutput(_process.StandardOutput);
        _error = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>The referenced game project is copied next to the tests.</summary>
    public static string Dll { get; } = Path.Combine(AppContext.BaseDirectory, "doubledeck.dll");

    /// <summary>The name this run's processes carry: the one CI gives, else one of this test process's own.</summary>
    public static string RunName { get; } = Environment.GetEnvironmentVariable(RunVariable) is { Length: > 0 } given
        ? given
        : "testhost-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything the process wrote on its standard output, once it has ended.</summary>
    public Task<string> Output => _output;

    /// <summary>Everything the process wrote on its standard error, once it has ended.</summary>
    public Task<string> Error => _error;

    /// <summary>The first line of the standard output, as soon as it is written; null when the process ended without one.</summary>
    public Task<string?> FirstLine => _firstLine.Task;

    /// <summary>
    /// Starts the game with these arguments, under the display when one is given. It speaks English,
    /// whatever the machine's language, unless the test sets the language variables itself.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null) =>
        StartProgram("dotnet", [Dll, .. args], display, InEnglish(environment));

    private static Dictionary<string, string?> InEnglish(IReadOnlyDictionary<string, string?>? environment)
    {
        var english = new Dictionary<string, string?> { ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "C.UTF-8" };
        foreach (var (name, value) in environment ?? english)
        {
            english[name] = value;
        }

        return english;
    }

    /// <summary>Starts any program the same way, owned and cleaned up the same way.</summary>
    public static GameProcess StartProgram(string file, IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        // A variable given as null is removed from what the program inherits.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return new GameProcess(start);
    }

    /// <summary>Runs the game to its end; one that outlasts the timeout is killed and fails the test.</summary>
    public static ProcessResult Run(IEnumerable<string> args, TimeSpan timeout, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(args, display, environment);
        return process.Finish(timeout);
    }

    /// <summary>Runs any program to its end, as <see cref="Run"/> does.</summary>
    public static ProcessResult RunProgram(string file, IEnumerable<string> args, TimeSpan timeout, string? display = null)
    {
        using var process = StartProgram(file, args, display);
        return process.Finish(timeout);
    }

    /// <summary>
    /// Runs the game until the condition holds, checked every few milliseconds, then kills it with
    /// SIGKILL, as a power cut or an out-of-memory kill would. The condition is a thing observed (a game
    /// finished in the file, a move written), so the kill lands where the test wants it however slow the machine.
    /// </summary>
    public static void RunAndKillWhen(IEnumerable<string> args, Func<bool> condition, TimeSpan timeout, string what)
    {
        using var process = Start(args);
        process.WaitUntil(condition, timeout, what).GetAwaiter().GetResult();
        process.Kill();
    }

    /// <summary>Waits for the process to end and returns what it said.</summary>
    public ProcessResult Finish(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"{_process.StartInfo.FileName} {string.Join(' ', _process.StartInfo.ArgumentList)} did not finish within {timeout.TotalSeconds} s");
        }

        return Result();
    }

    /// <summary>Waits for the process to end and returns what it said; a timeout kills it and fails the test.</summary>
    public async Task<ProcessResult> FinishAsync(TimeSpan timeout)
    {
        using var waiting = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(waiting.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            throw new TimeoutException($"{_process.StartInfo.FileName} did not finish within {timeout.TotalSeconds} s");
        }

        return Result();
    }

    /// <summary>Sends a signal by name (TERM, INT, KILL, …) to the process alone.</summary>
    public void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"SIG{signal} could not be sent to {Id}");
        }
    }

    /// <summary>
    /// Waits, checking every few milliseconds, until the condition holds; fails when the process ends
    /// first or the timeout passes. The condition is what the test observes (the save file, a window).
    /// </summary>
    public async Task WaitUntil(Func<bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (HasExited)
            {
                Assert.Fail($"the game ended (exit {ExitCode}) before {what}: {await Error}");
            }

            Assert.True(clock.Elapsed < timeout, $"{what} did not happen within {timeout.TotalSeconds} s");
            await Task.Delay(5);
        }
    }

    /// <summary>Kills the process with SIGKILL, as a power cut or an out-of-memory kill would, and everything it started.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        lock (Running)
        {
            Running.Remove(this);
        }

        _process.Dispose();
    }

    private ProcessResult Result()
    {
        // The exit is seen before the pipes close; both are read to their end.
        _process.WaitForExit();
        return new ProcessResult(_process.ExitCode, _output.Result, _error.Result);
    }

    private async Task<string> ReadOutput(StreamReader reader)
    {
        var text = new System.Text.StringBuilder();
        try
        {
            while (await reader.ReadLineAsync() is { } line)
            {
                _firstLine.TrySetResult(line);
                text.Append(line).Append('\n');
            }
        }
        finally
        {
            _firstLine.TrySetResult(null);
        }

        return text.ToString();
    }

    private static void KillAll()
    {
        GameProcess[] left;
        lock (Running)
        {
            left = [.. Running];
        }

        foreach (var process in left)
        {
            process.Kill();
        }
    }
}
