using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Doubledeck.Backend;
using Doubledeck.Driving;
using Doubledeck.Game.Board;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;

namespace Doubledeck.WindowProbe;

/// <summary>
/// The real game in its window: a game session on a temporary save folder prepared with a board of
/// cards (consent given, level 3), started at the splash screen as a player starts it. With
/// mode "busy" every card on the board sways each frame once the board is up, for the busy frame; with
/// "drag" a card of the pile is held and circled over the board; with "bot" the greedy player plays;
/// with "hint" the cards sway as in "busy" and a hint is asked for every half second, thought out as
/// a player's window thinks it (a tenth of a second, no seed), to show that its frames keep coming.
/// </summary>
internal static class RealGameRun
{
    private const int StackCount = 5;

    public static int Run(int frames, int cards, string? screenshot, Action<long> frameShown, TextWriter report, string mode = "main", string? windowSize = null)
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-probe-").FullName;
        try
        {
            WriteSave(dir, cards);
            var clock = Stopwatch.StartNew();
            double inMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            // A seeded hint weighs a count of positions; the hint mode thinks for a time, as a player's window does.
            string[] seed = mode == "hint" ? [] : ["--seed", "1"];
            var options = CommandLine.Parse(windowSize == null ? ["--data-dir", dir, .. seed] : ["--data-dir", dir, .. seed, "--window-size", windowSize]);
            var size = options.WindowSize ?? (540, 960);
            var log = new Engine.Log(Console.Error);
            // As the game does: the session and its first scene are made while the window opens.
            var starting = GameSession.StartInBackground(options, urlOpener: null, log);
            // The probe's own pointer drives the drag and the bot, so the real mouse stays out.
            using var host = new WindowHost(new WindowOptions
            {
                Width = size.Width,
                Height = size.Height,
                SizeGiven = options.WindowSize != null,
                ScreenshotPath = screenshot,
                RealPointer = mode is not ("drag" or "bot"),
            }, log);
            double windowOpen = clock.Elapsed.TotalMilliseconds;
            using var session = starting.GetAwaiter().GetResult();
            double started = clock.Elapsed.TotalMilliseconds;
            GameSession.MakeArtAfterFirstFrame(host);
            host.FrameShown += frameShown;
            double firstFrame = 0, firstBoardFrame = 0, lastShown = 0, longestFrame = 0;
            var boardIntervals = new List<double>();
            host.FrameShown += frame =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                if (frame == 1)
                {
                    firstFrame = now;
                }
                else
                {
                    longestFrame = Math.Max(longestFrame, now - lastShown);
                    if (firstBoardFrame != 0 && now - firstBoardFrame > 1000)
                    {
                        boardIntervals.Add(now - lastShown);
                    }
                }

                lastShown = now;
                if (firstBoardFrame == 0 && session.World.Scenes.ActiveScene == GameScenes.Main)
                {
                    firstBoardFrame = now;
                }
            };
            var driver = mode switch
            {
                "busy" => new CardSway(session.World).Run(),
                "drag" => DragInCircles(session.World),
                "bot" => new BotRunner(session.World, new GreedyBrain(), int.MaxValue, _ => { }).Run().GetEnumerator(),
                "hint" => SwayAndAskHints(session.World),
                _ => null,
            };
            var reason = session.Play(host, driver, frames, CancellationToken.None).EndReason;
            // Where start-up goes: the runtime up to here, then each step, in milliseconds.
            report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"phases runtime_ms {inMain:0.0} window_ms {windowOpen:0.0} session_wait_ms {started - windowOpen:0.0} frame_ms {firstFrame - started:0.0}"));
            // The longest wait between two shown frames: a frozen frame shows here, the splash's end included.
            report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"board first_board_frame_ms {inMain + firstBoardFrame:0.0} longest_frame_ms {longestFrame:0.0}"));
            // Between shown frames on the board after its first second: a frame twice as late as its 1/60 s is one missed.
            boardIntervals.Sort();
            if (boardIntervals.Count > 0)
            {
                report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"board_frames count {boardIntervals.Count} p50_ms {boardIntervals[boardIntervals.Count / 2]:0.0} p99_ms {boardIntervals[(int)(boardIntervals.Count * 0.99)]:0.0} longest_ms {boardIntervals[^1]:0.0} over_16.7ms {boardIntervals.Count(i => i > 1000.0 / 60)} over_25ms {boardIntervals.Count(i => i > 25)} over_33.3ms {boardIntervals.Count(i => i > 2000.0 / 60)}"));
            }

            var gc = GC.GetGCMemoryInfo();
            report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory managed_heap_mb {gc.HeapSizeBytes / 1048576.0:0.0} peak_committed_mb {gc.TotalCommittedBytes / 1048576.0:0.0}"));
            report.WriteLine($"quit {reason} textures {host.CachedTextureCount} font {host.FontPath ?? "built-in"}");
            report.WriteLine($"drawing board_texture_binds {host.LastFrame.BoardBinds} frame_texture_binds {host.LastFrame.FrameBinds} atlas_side {host.LastFrame.AtlasSide} pixels_drawn {host.LastFrame.PixelsDrawn} pixels_cut {host.LastFrame.PixelsCut}");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Sways the cards every frame and asks for a hint every 30 frames while the last one is not still being thought out.</summary>
    private static IEnumerator SwayAndAskHints(Engine.World world)
    {
        var sway = new CardSway(world);
        for (long frame = 0; ; frame++)
        {
            sway.Step();
            if (frame % 30 == 0 && GameScreen.Of(world)?.Hint is { Thinking: false } hint)
            {
                hint.Show();
            }

            yield return null;
        }
    }

    /// <summary>Picks up the pile's top card once the board takes input, then circles it over the board for as long as the run lasts.</summary>
    private static IEnumerator DragInCircles(Engine.World world)
    {
        Card? card = null;
        while (!BoardInput.TakesInput(GameScreen.Of(world)) || (card = GameScreen.Of(world)?.Board.Drawer.TopCard) == null || world.MainCamera == null)
        {
            yield return null;
        }

        var input = world.Input;
        var start = world.MainCamera.WorldToScreen(card.Transform.Position);
        input.PressPointer(start);
        for (long frame = 0; ; frame++)
        {
            float angle = frame * 0.05f;
            input.SetPointerPosition(start + new System.Numerics.Vector2(MathF.Cos(angle) * 120f, (MathF.Sin(angle) * 200f) - 300f));
            yield return null;
        }
    }

    /// <summary>Spreads the cards over the stacks, each stack a run of different numbers so nothing merges.</summary>
    public static int WriteSave(string dir, int cards)
    {
        Directory.CreateDirectory(dir);
        var strings = new Dictionary<string, string>();
        for (int stack = 0; stack < StackCount; stack++)
        {
            var values = new List<string>();
            for (int i = stack; i < cards; i += StackCount)
            {
                values.Add($"{{\"type\":0,\"value\":{1 << (1 + ((i / StackCount) + stack) % 10)}}}");
            }

            strings[$"Stack_{stack}"] = "{\"_cards\":[" + string.Join(",", values) + "]}";
        }

        // Written by hand: a serializer's start-up cost would count against the game's start-up.
        var text = new StringBuilder("{\"ints\":{\"ConsentActive\":1,\"Level\":3},\"strings\":{");
        text.AppendJoin(",", strings.Select(pair => $"\"{pair.Key}\":\"{pair.Value.Replace("\"", "\\\"", StringComparison.Ordinal)}\""));
        text.Append("}}");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), text.ToString());
        return 0;
    }
}
