using System.Diagnostics;
using System.Globalization;
using Doubledeck.Backend;
using Doubledeck.Engine;
using Raylib_cs;

namespace Doubledeck.WindowProbe;

/// <summary>
/// Opens a window for the window tests and benchmarks: "bare" only clears the screen, as the
/// baseline; "game" runs the window host on a board of cards. Both print one stats line at the end.
/// </summary>
public static class Program
{
    private const int WarmUpFrames = 60;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "game";
        int frames = IntOption(args, "--frames", 120);
        int cards = IntOption(args, "--cards", 30);
        string? screenshot = Option(args, "--screenshot");
        try
        {
            return mode == "bare" ? RunBare(frames) : RunGame(frames, cards, screenshot);
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }
    }

    private static int RunBare(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        var meter = new Meter();
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 34, 255));
            Raylib.EndDrawing();
            meter.FrameShown(frame);
        }

        Raylib.CloseWindow();
        meter.Report(Console.Out, frames);
        return 0;
    }

    private static int RunGame(int frames, int cards, string? screenshot)
    {
        var log = new Log(Console.Error);
        using var world = new World(new WorldOptions { Log = log, Seed = 1 });
        var meter = new Meter();
        ProbeScene.Build(world, cards, Console.Out);
        using var host = new WindowHost(new WindowOptions { FrameLimit = frames, ScreenshotPath = screenshot }, log);
        host.FrameShown += meter.FrameShown;
        var reason = host.Run(world);
        meter.Report(Console.Out, frames);
        Console.Out.WriteLine($"quit {reason} textures {host.CachedTextureCount} font {host.FontPath ?? "built-in"}");
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    /// <summary>Start-up to the first shown frame, processor time per frame after a warm-up, and the peak resident memory.</summary>
    private sealed class Meter
    {
        private double _startupMs;
        private TimeSpan _cpuAtWarm;
        private long _ticksAtWarm;
        private TimeSpan _cpuAtEnd;
        private long _ticksAtEnd;
        private int _measuredFrames;

        public void FrameShown(long frame)
        {
            var process = Process.GetCurrentProcess();
            if (frame == 1)
            {
                _startupMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
            }

            if (frame == WarmUpFrames)
            {
                _cpuAtWarm = process.TotalProcessorTime;
                _ticksAtWarm = Stopwatch.GetTimestamp();
            }
            else if (frame > WarmUpFrames)
            {
                _cpuAtEnd = process.TotalProcessorTime;
                _ticksAtEnd = Stopwatch.GetTimestamp();
                _measuredFrames = (int)(frame - WarmUpFrames);
            }
        }

        public void Report(TextWriter output, int frames)
        {
            var process = Process.GetCurrentProcess();
            process.Refresh();
            double cpuPerFrame = _measuredFrames > 0 ? (_cpuAtEnd - _cpuAtWarm).TotalMilliseconds / _measuredFrames : 0;
            double fps = _measuredFrames > 0 ? _measuredFrames / Stopwatch.GetElapsedTime(_ticksAtWarm, _ticksAtEnd).TotalSeconds : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats startup_ms {_startupMs:0.0} cpu_ms_per_frame {cpuPerFrame:0.000} fps {fps:0.0} peak_mb {process.PeakWorkingSet64 / 1048576.0:0.0} frames {frames}"));
        }
    }
}
