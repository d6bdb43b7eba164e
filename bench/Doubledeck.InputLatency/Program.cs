using System.Diagnostics;
using System.Globalization;

namespace Doubledeck.InputLatency;

/// <summary>
/// Times how long real input takes to reach the screen: a key or a mouse press is sent through XTest,
/// and the window's pixels are read until the first one changes. The game (and, if given, an older
/// build of it) and a minimal Raylib program that reacts in the frame it reads the input take turns,
/// round after round; the medians are printed with the game's ratio to the minimal program.
/// </summary>
public static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan StillFor = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan JustAfterMove = TimeSpan.FromMilliseconds(30);
    // How long the grab that saw each change took: a change is seen up to two grabs after it is shown.
    private static readonly List<double> GrabTimes = new();

    // The more button's centre, in the window's pixels at 540 × 960.
    private const int ButtonX = 48;
    private const int ButtonY = 48;
    private const int MaxPresses = 4;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "minimal")
        {
            return MinimalReactor.Run();
        }

        int rounds = int.Parse(Option(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        // Each start times each gesture this often: card keys 2 to 5 go on stacks of their own.
        int presses = Math.Clamp(int.Parse(Option(args, "--presses") ?? "3", CultureInfo.InvariantCulture), 1, MaxPresses);
        var programs = new List<(string Name, string? Dll)> { ("minimal", null) };
        if (Option(args, "--before") is { } before)
        {
            programs.Add(("before", before));
        }

        programs.Add(("game", Option(args, "--game") ?? throw new ArgumentException("--game DLL is needed")));
        var times = new Dictionary<(string, string), List<double>>();
        using var x = new XDisplay();
        string loadBefore = LoadAverage();
        for (int round = 1; round <= rounds; round++)
        {
            foreach (var (name, dll) in programs)
            {
                foreach (var (gesture, ms) in MeasureOnce(x, dll, presses))
                {
                    if (!times.TryGetValue((name, gesture), out var list))
                    {
                        times[(name, gesture)] = list = new List<double>();
                    }

                    list.Add(ms);
                    Console.WriteLine(FormattableString.Invariant($"round {round} {name} {gesture}: {ms:0.0} ms"));
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine(FormattableString.Invariant($"{rounds} rounds of {presses} presses; load average {loadBefore} before, {LoadAverage()} after; a grab takes {Median(GrabTimes):0.0} ms"));
        foreach (string gesture in new[] { "card key", "H", "mouse press on a button", "mouse press just after a move" })
        {
            double minimal = Median(times[("minimal", gesture)]);
            var line = FormattableString.Invariant($"{gesture}: minimal {minimal:0.0} ms");
            foreach (var (name, _) in programs.Skip(1))
            {
                double game = Median(times[(name, gesture)]);
                line += FormattableString.Invariant($", {name} {game:0.0} ms ({game / minimal:0.00}x)");
            }

            Console.WriteLine(line);
        }

        return 0;
    }

    /// <summary>One program started on a fresh board, and each gesture timed <paramref name="presses"/> times on it.</summary>
    private static List<(string Gesture, double Ms)> MeasureOnce(XDisplay x, string? gameDll, int presses)
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-latency-").FullName;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (gameDll == null)
        {
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
            start.ArgumentList.Add("minimal");
        }
        else
        {
            WriteBoard(dir);
            foreach (string arg in new[] { gameDll, "--data-dir", dir, "--window-size", $"{Width}x{Height}" })
            {
                start.ArgumentList.Add(arg);
            }
        }

        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var results = new List<(string, double)>();
        try
        {
            ulong window = XDisplay.FindWindow(gameDll == null ? "minimal-reactor" : "Doubledeck");
            // Each gesture is made once untimed first: what is timed is the program's steady answer, not its first compilation of the path.
            for (int pass = 0; pass <= presses; pass++)
            {
                bool timed = pass > 0;
                string cardKey = (pass + 1).ToString(CultureInfo.InvariantCulture);
                x.MoveTo(window, Width / 2, Height - 10);
                WaitStill(x, window);
                double card = Time(x, window, () => x.Key(cardKey, press: true));
                x.Key(cardKey, press: false);
                WaitStill(x, window);
                double hint = Time(x, window, () => x.Key("h", press: true));
                x.Key("h", press: false);
                WaitStill(x, window);
                x.MoveTo(window, ButtonX, ButtonY);
                WaitStill(x, window);
                double button = Time(x, window, () => x.Button(press: true));
                x.Button(press: false);
                WaitStill(x, window);
                // The more panel the button opened goes again.
                x.Key("Escape", press: true);
                x.Key("Escape", press: false);
                WaitStill(x, window);
                // A press as a player makes it, the pointer just come to rest on the button: a window
                // that sleeps when still is awake then.
                x.MoveTo(window, ButtonX + 3, ButtonY + 2);
                Thread.Sleep(JustAfterMove);
                double moved = Time(x, window, () => x.Button(press: true));
                x.Button(press: false);
                WaitStill(x, window);
                x.Key("Escape", press: true);
                x.Key("Escape", press: false);
                if (timed)
                {
                    results.Add(("card key", card));
                    results.Add(("H", hint));
                    results.Add(("mouse press on a button", button));
                    results.Add(("mouse press just after a move", moved));
                }
            }
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
            Directory.Delete(dir, recursive: true);
        }

        return results;
    }

    /// <summary>Milliseconds from the input being sent to the first grab of the window that differs from before it.</summary>
    private static double Time(XDisplay x, ulong window, Action send)
    {
        var before = x.Grab(window, 0, 0, Width, Height);
        var clock = Stopwatch.StartNew();
        send();
        while (clock.Elapsed < Patience)
        {
            double grabStart = clock.Elapsed.TotalMilliseconds;
            if (x.Differs(window, 0, 0, Width, Height, before))
            {
                GrabTimes.Add(clock.Elapsed.TotalMilliseconds - grabStart);
                return clock.Elapsed.TotalMilliseconds;
            }
        }

        throw new TimeoutException("the window never changed");
    }

    /// <summary>Waits until the window has shown the same picture for a while: the program has settled.</summary>
    private static void WaitStill(XDisplay x, ulong window)
    {
        var clock = Stopwatch.StartNew();
        var last = x.Grab(window, 0, 0, Width, Height);
        var stillSince = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            Thread.Sleep(20);
            var now = x.Grab(window, 0, 0, Width, Height);
            if (!now.AsSpan().SequenceEqual(last))
            {
                last = now;
                stillSince.Restart();
            }
            else if (stillSince.Elapsed >= StillFor)
            {
                return;
            }
        }

        throw new TimeoutException("the window never settled");
    }

    /// <summary>A save folder with the consent answered and an empty board whose pile starts with a 2: key 1 plays it.</summary>
    private static void WriteBoard(string dir)
    {
        const string Pile = "{\\\"_cards\\\":[{\\\"type\\\":0,\\\"value\\\":2},{\\\"type\\\":0,\\\"value\\\":4}]}";
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{\"ints\":{\"ConsentActive\":1,\"TOTAL_GAME_COUNT\":5},\"strings\":{\"_drawer\":\"" + Pile + "\",\"_bombCardDrawer\":\"True\"}}");
    }

    private static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
