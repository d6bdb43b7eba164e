/*
 * Compares the game's window with a bare one by starting a probe program as a child process for
 * each measurement. Setup finds the probe's DLL, and the two benchmarks then time a whole child
 * run of one frame, the start of xvfb-run and dotnet included. Afterwards CompareSteadyFrames
 * makes longer runs, Stats turns their output into numbers and Median reduces them to one figure a
 * key. Every child goes through Run, which throws on a non-zero exit code.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Doubledeck.Bench.Window;

/// <summary>
/// The game's window against a bare Raylib window that only clears, both run in turn as separate
/// processes under xvfb-run. The timed benchmarks measure start-up to the first frame (the Ratio
/// column is the figure); the cleanup runs 600 frames of each at 60 fps and prints the processor
/// time per frame and the peak memory as ratios, from the probes' own stats lines.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class WindowVersusBareBenchmarks
{
    private string _probe = "";

    [GlobalSetup]
    public void Setup()
    {
        string root = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(root);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Doubledeck.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir == null)
        {
            throw new InvalidOperationException("Doubledeck.slnx was not found above the benchmark.");
        }

        _probe = Path.Combine(dir.FullName, "bench", "Doubledeck.WindowProbe", "bin", "Release", "net10.0", "Doubledeck.WindowProbe.dll");
        // Builds only when the DLL is missing; one already there is run as it is.
        if (!File.Exists(_probe))
        {
            Run("dotnet", "build", Path.Combine(dir.FullName, "bench", "Doubledeck.WindowProbe"), "-c", "Release", "--nologo", "-v", "q");
        }
    }

    [Benchmark(Baseline = true)]
    public string BareWindowToFirstFrame() => Probe("bare", "--frames", "1");

    [Benchmark]
    public string GameWindowToFirstFrame() => Probe("main", "--frames", "1");

    [GlobalCleanup]
    public void CompareSteadyFrames()
    {
        var bare = new List<Dictionary<string, double>>();
        var game = new List<Dictionary<string, double>>();
        // Bare and game alternate within a round, so a slow spell of the machine tends to touch
        // both.
        for (int round = 0; round < 3; round++)
        {
            bare.Add(Stats(Probe("bare", "--frames", "600")));
            game.Add(Stats(Probe("main", "--frames", "600", "--cards", "30")));
        }

        foreach (string key in new[] { "startup_ms", "cpu_ms_per_frame", "peak_mb" })
        {
            double b = Median(bare, key), g = Median(game, key);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// window {key}: bare {b:0.###}, game {g:0.###}, ratio {g / b:0.00}"));
        }
    }

    private static double Median(List<Dictionary<string, double>> runs, string key)
    {
        var values = runs.Select(r => r[key]).Order().ToList();
        // Three runs give index 3 / 2 = 1, the middle value, so a single outlier drops out.
        return values[values.Count / 2];
    }

    private static Dictionary<string, double> Stats(string output)
    {
        // Last throws when the output has no stats line.
        string line = output.Split('\n').Last(l => l.StartsWith("stats ", StringComparison.Ordinal));
        string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var stats = new Dictionary<string, double>();
        // Names and values alternate after the first word: "stats peak_mb 80" stores 80 under
        // peak_mb at i = 1. A last name without a value is skipped.
        for (int i = 1; i + 1 < f.Length; i += 2)
        {
            stats[f[i]] = double.Parse(f[i + 1], CultureInfo.InvariantCulture);
        }

        return stats;
    }

    private string Probe(params string[] args) =>
        Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", _probe, .. args]);

    private static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            // Added one by one, so an argument with spaces, such as the -screen setting, reaches
            // the child whole.
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Read in the background, because a child that filled the error pipe would block while
        // this thread waits for its output to end.
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = error.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {process.ExitCode}");
        }

        return output;
    }
}
