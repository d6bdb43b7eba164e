using System.Diagnostics;
using System.Globalization;
using Doubledeck.Backend;
using Doubledeck.Engine;
using Raylib_cs;

namespace Doubledeck.WindowProbe;

/// <summary>
/// Opens a window for the window tests and benchmarks: "bare" only clears the screen, as the
/// baseline (with --untuned, without the game's process settings either), "bare-textured" also draws
/// one textured quad and a line of text; "game" runs the window host on a board-like probe scene; "main" runs the real game on a
/// prepared board of cards, "busy" the same with every card moving, "drag" with a card held and
/// circled over the board, "bot" with the greedy player playing, "hint" as "busy" with a hint asked
/// for every half second; "minimal" draws that busy
/// picture the quickest way the library allows, as the target (the real game's modes and the bare
/// window and the minimal program take the game's --window-size); "labels" prints how the game's number
/// labels fit their boxes (with --language CODE, every text of each screen in that language); "sleep" checks that the real game's window sleeps on a still board and
/// wakes for what it must; "save DIR" writes the prepared board's save file into DIR, for runs of the
/// game itself. The window modes print one stats line at the end.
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
            return mode switch
            {
                "bare" => RunBare(frames, textured: false, waitEvents: args.Contains("--wait-events"), Option(args, "--window-size"), tuned: !args.Contains("--untuned")),
                "bare-textured" => RunBare(frames, textured: true, waitEvents: false, Option(args, "--window-size"), tuned: !args.Contains("--untuned")),
                "save" => RealGameRun.WriteSave(args.Length > 1 ? args[1] : ".", cards),
                "sleep" => SleepRun.Run(Console.Out),
                "main" or "busy" or "drag" or "bot" or "hint" => RunMain(frames, cards, screenshot, mode, Option(args, "--window-size")),
                "minimal" => MinimalFrame.Run(frames, cards, screenshot, new Meter(), Size(Option(args, "--window-size"))),
                "labels" => LabelFitRun.Run(IntOption(args, "--width", 540), IntOption(args, "--height", 960), (Option(args, "--values") ?? "0").Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)), Console.Out, Option(args, "--language"), IntOption(args, "--interface-size", 100)),
                _ => RunGame(frames, cards, screenshot),
            };
        }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The baseline window; "textured" also draws one texture and a line of text each frame, which
    /// shows what the software renderer costs as soon as anything at all is drawn. With
    /// <paramref name="waitEvents"/> each frame waits for an event first: the least an idle window can cost.
    /// </summary>
    private static int RunBare(int frames, bool textured, bool waitEvents, string? windowSize, bool tuned)
    {
        var (width, height) = Size(windowSize) ?? (540, 960);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        if (tuned)
        {
            RendererTuning.BeforeWindow(width, height);
        }
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(60);
        if (waitEvents)
        {
            Raylib.EnableEventWaiting();
        }

        var texture = default(Texture2D);
        if (textured)
        {
            var image = Raylib.GenImageGradientLinear(64, 64, 0, Raylib_cs.Color.SkyBlue, Raylib_cs.Color.DarkBlue);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        var meter = new Meter();
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 34, 255));
            if (textured)
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(100, 100, 200, 300), System.Numerics.Vector2.Zero, 10f, Raylib_cs.Color.White);
                Raylib.DrawText("2048", 120, 500, 40, Raylib_cs.Color.White);
            }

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
        using var host = new WindowHost(new WindowOptions { ScreenshotPath = screenshot }, log);
        host.FrameShown += meter.FrameShown;
        var reason = new FrameLoop(world, host) { FrameLimit = frames }.Run();
        meter.Report(Console.Out, frames);
        Console.Out.WriteLine($"quit {reason} textures {host.CachedTextureCount} font {host.FontPath ?? "built-in"}");
        Console.Out.WriteLine($"drawing board_texture_binds {host.LastFrame.BoardBinds} frame_texture_binds {host.LastFrame.FrameBinds} atlas_side {host.LastFrame.AtlasSide} pixels_drawn {host.LastFrame.PixelsDrawn} pixels_cut {host.LastFrame.PixelsCut}");
        return 0;
    }

    private static int RunMain(int frames, int cards, string? screenshot, string mode, string? windowSize)
    {
        var meter = new Meter();
        var report = new StringWriter();
        int code = RealGameRun.Run(frames, cards, screenshot, meter.FrameShown, report, mode, windowSize);
        meter.Report(Console.Out, frames);
        Console.Out.Write(report.ToString());
        return code;
    }

    private static (int Width, int Height)? Size(string? windowSize) =>
        windowSize == null ? null : CommandLine.Parse(["--window-size", windowSize]).WindowSize!.Value;

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    /// <summary>Start-up to the first shown frame, processor time per frame after a warm-up, and the peak resident memory.</summary>
    internal sealed class Meter
    {
        private double _startupMs;
        private TimeSpan _cpuAtWarm;
        private long _ticksAtWarm;
        private TimeSpan _cpuAtEnd;
        private long _ticksAtEnd;
        private int _measuredFrames;
        private long _allocatedAtEnd;
        private long _allocatedInFrames;

        public void FrameShown(long frame)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var process = Process.GetCurrentProcess();
            if (frame == 1)
            {
                _startupMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
            }

            if (frame == WarmUpFrames)
            {
                _cpuAtWarm = process.TotalProcessorTime;
                _ticksAtWarm = Stopwatch.GetTimestamp();
                _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame > WarmUpFrames)
            {
                _cpuAtEnd = process.TotalProcessorTime;
                _ticksAtEnd = Stopwatch.GetTimestamp();
                _measuredFrames = (int)(frame - WarmUpFrames);
                // What the frame allocated, without what this reading allocates itself.
                _allocatedInFrames += allocated - _allocatedAtEnd;
                _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            }
        }

        public void Report(TextWriter output, int frames)
        {
            var process = Process.GetCurrentProcess();
            process.Refresh();
            double cpuPerFrame = _measuredFrames > 0 ? (_cpuAtEnd - _cpuAtWarm).TotalMilliseconds / _measuredFrames : 0;
            double fps = _measuredFrames > 0 ? _measuredFrames / Stopwatch.GetElapsedTime(_ticksAtWarm, _ticksAtEnd).TotalSeconds : 0;
            // On the frames' own thread: what the loop, the game and the drawing allocate, the meter's own reading aside.
            double bytesPerFrame = _measuredFrames > 0 ? _allocatedInFrames / (double)_measuredFrames : 0;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats startup_ms {_startupMs:0.0} cpu_ms_per_frame {cpuPerFrame:0.000} fps {fps:0.0} peak_mb {process.PeakWorkingSet64 / 1048576.0:0.0} frames {frames} bytes_per_frame {bytesPerFrame:0.0}"));
        }
    }
}
