using System.Diagnostics;
using System.Text.Json.Nodes;
using Doubledeck.Backend;
using Doubledeck.Engine;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;

namespace Doubledeck.WindowProbe;

/// <summary>
/// The real game on a still prepared board, run as a player runs it (no frame limit, no driver), with
/// a watcher on another thread: the window must stop running frames once the board is still, run
/// one again for each way of waking it (a wake from another thread, a key sent by xdotool, the next
/// due delayed call), fall asleep again after each; what waits for a time runs on with no input at
/// all (a strip goes after its time, the game-over count-up reaches its score, a replay reaches its
/// end); and it quits when
/// asked. Prints one line per check, "ok ..." or "failed ...", and exits 1 at the first failure.
/// </summary>
internal static class SleepRun
{
    // How long no frame must run for the window to count as asleep; far longer than any frame.
    private static readonly TimeSpan Still = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private const int FinalScore = 4321;

    public static int Run(TextWriter report)
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-sleep-").FullName;
        try
        {
            // First a short finished game, for the replay: a board of 37 cards leaves the seeded random player four moves.
            RealGameRun.WriteSave(dir, 37);
            var earlier = Process.Start(new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "doubledeck.dll"), "--headless", "--data-dir", dir, "--bot", "random", "--games", "1", "--seed", "6"])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
            })!;
            string earlierGame = earlier.StandardOutput.ReadToEnd();
            earlier.WaitForExit();
            if (earlier.ExitCode != 0)
            {
                report.WriteLine($"failed the game to replay could not be played: {earlierGame}");
                return 1;
            }

            PutStillBoard(dir);
            var log = new Log(Console.Error);
            using var host = new WindowHost(new WindowOptions(), log);
            using var session = new GameSession(CommandLine.Parse(["--data-dir", dir, "--seed", "1"]), audio: null, urlOpener: null, log);
            session.Start();
            long frames = 0;
            var lastFrame = Stopwatch.StartNew();
            using var frameRan = new SemaphoreSlim(0);
            using var boardShown = new ManualResetEventSlim();
            host.FrameShown += _ =>
            {
                Interlocked.Increment(ref frames);
                if (session.World.Scenes.ActiveScene == GameScenes.Main && BoardInput.TakesInput(GameScreen.Of(session.World)))
                {
                    boardShown.Set();
                }

                lock (lastFrame)
                {
                    lastFrame.Restart();
                }

                frameRan.Release();
            };
            var timer = new SceneObject(session.World, "SleepProbe") { SurvivesSceneLoads = true }.AddComponent<TimerOnRequest>();
            using var quit = new CancellationTokenSource();
            bool passed = true;
            var watcher = Task.Run(() =>
            {
                try
                {
                    // The splash sleeps too, until its timer: the checks start on the board.
                    passed = boardShown.Wait(Patience) && Watch(report, session.World, timer, host, frameRan, lastFrame, () => Interlocked.Read(ref frames));
                    if (!boardShown.IsSet)
                    {
                        report.WriteLine("failed the board never came up");
                    }
                }
                finally
                {
                    quit.Cancel();
                }
            });
            var loop = session.Play(host, driver: null, frameLimit: null, quit.Token);
            watcher.GetAwaiter().GetResult();
            if (loop.EndReason != QuitReason.QuitRequested)
            {
                report.WriteLine($"failed the loop ended by {loop.EndReason}, not by the quit asked for");
                return 1;
            }

            report.WriteLine($"ok quit on request after {loop.FramesRun} frames, {host.Sleeps} sleeps");
            return passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Watch(TextWriter report, World world, TimerOnRequest timer, WindowHost host, SemaphoreSlim frameRan, Stopwatch lastFrame, Func<long> frames)
    {
        bool Check(bool ok, string what)
        {
            report.WriteLine((ok ? "ok " : "failed ") + what);
            return ok;
        }

        if (!Check(Asleep(lastFrame), "the window stops running frames on a still board"))
        {
            return false;
        }

        Drain(frameRan);
        world.Wake();
        if (!Check(frameRan.Wait(Patience), "a wake from another thread runs a frame") || !Check(Asleep(lastFrame), "and it sleeps again"))
        {
            return false;
        }

        Drain(frameRan);
        long before = frames();
        // The pointer goes over the window first: without a window manager the keys go where it is.
        var key = Process.Start(new ProcessStartInfo("sh", ["-c", $"xdotool mousemove --window $(xdotool search --pid {Environment.ProcessId} | head -n 1) 270 900 key h"]) { UseShellExecute = false });
        key?.WaitForExit();
        if (!Check(key is { ExitCode: 0 }, "xdotool sent a key") || !Check(frameRan.Wait(Patience) && Asleep(lastFrame) && frames() > before + 10, $"a key (the hint) runs frames while it glows ({frames() - before}), then it sleeps again"))
        {
            return false;
        }

        Drain(frameRan);
        timer.Requested = true;
        world.Wake();
        var clock = Stopwatch.StartNew();
        while (!timer.Fired && clock.Elapsed < Patience)
        {
            frameRan.Wait(TimeSpan.FromMilliseconds(100));
        }

        if (!Check(timer.Fired && host.Sleeps > 2, $"a delayed call asked for in a frame wakes the sleeping window when it is due ({clock.Elapsed.TotalSeconds:0.0} s, {TimerOnRequest.DelaySeconds} s asked)")
            || !Check(Asleep(lastFrame), "and it sleeps again"))
        {
            return false;
        }

        // From here on nothing touches the window: what the game shows for a time must end on its own.
        var screen = GameScreen.Of(world)!;
        var undo = screen.Undo!;
        clock = Stopwatch.StartNew();
        timer.RunInFrame(() => undo.Request());
        double shown = Until(() => timer.Ran && undo.Message == null);
        if (!Check(shown >= BoardAnswer.LineSeconds - 0.05 && shown <= BoardAnswer.LineSeconds + 0.5,
                $"the undo's \"no move\" strip goes after its time with no input ({shown:0.00} s, {BoardAnswer.LineSeconds} s meant)")
            || !Check(Asleep(lastFrame), "and it sleeps again"))
        {
            return false;
        }

        var panel = screen.Ui!.GameOverPanel!;
        timer.RunInFrame(() => panel.Show());
        double counted = Until(() => timer.Ran && !panel.Counting);
        // Done counting, the panel shows the game's score, which the prepared save set.
        if (!Check(counted <= GameOverPanel.CountSeconds + 2 && screen.Levels.Score == FinalScore,
                $"the game-over count-up reaches its score ({screen.Levels.Score}) with no input in {counted:0.00} s ({GameOverPanel.CountSeconds} s meant)")
            || !Check(Asleep(lastFrame), "and it sleeps again"))
        {
            return false;
        }

        // A replay paces its moves by frame time; each of them is a card's flight and the wait after it.
        timer.RunInFrame(() => ReplayDirector.Watch(world, 1));
        double replayed = Until(() => GameScreen.Of(world)?.Replay is { Finished: true });
        var replay = GameScreen.Of(world)?.Replay;
        int moves = replay?.Total ?? 0;
        return Check(replay != null && replayed <= (moves * (ReplayDirector.MoveGap + 1)) + 5,
                $"a replay reaches its end with no input ({replay?.Played ?? 0} of {moves} moves in {replayed:0.00} s, {moves * ReplayDirector.MoveGap:0.00} s of waits between moves meant, besides the cards' flights and the scene's load)")
            && Check(Asleep(lastFrame), "and the finished replay lets it sleep");
    }

    /// <summary>
    /// Puts the prepared still board of ten cards, with a score to count up to, in place of the finished
    /// game, keeping the rest of the save (that game's record and the career) as the game wrote it.
    /// </summary>
    private static void PutStillBoard(string dir)
    {
        string board = Path.Combine(dir, "board");
        RealGameRun.WriteSave(board, 10);
        string prefs = Path.Combine(dir, "prefs.json");
        var saved = JsonNode.Parse(File.ReadAllText(prefs))!;
        var prepared = JsonNode.Parse(File.ReadAllText(Path.Combine(board, "prefs.json")))!;
        foreach (var (key, value) in prepared["strings"]!.AsObject())
        {
            saved["strings"]![key] = value!.DeepClone();
        }

        saved["ints"]!["IsGameOvered"] = 0;
        saved["ints"]!["Score"] = FinalScore;
        File.WriteAllText(prefs, saved.ToJsonString());
        Directory.Delete(board, recursive: true);
    }

    /// <summary>Seconds until the condition holds, read from the watcher's thread; infinity when the patience runs out first.</summary>
    private static double Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition())
            {
                return clock.Elapsed.TotalSeconds;
            }

            Thread.Sleep(10);
        }

        return double.PositiveInfinity;
    }

    /// <summary>Waits until no frame has run for <see cref="Still"/>; false when frames keep running for the whole patience.</summary>
    private static bool Asleep(Stopwatch lastFrame)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            lock (lastFrame)
            {
                if (lastFrame.Elapsed > Still)
                {
                    return true;
                }
            }

            Thread.Sleep(50);
        }

        return false;
    }

    private static void Drain(SemaphoreSlim semaphore)
    {
        while (semaphore.Wait(0))
        {
        }
    }

    /// <summary>
    /// Asks for a delayed call in the first frame after <see cref="Requested"/> is set from the watcher,
    /// and runs what <see cref="RunInFrame"/> hands it in a frame, as a part of the game would.
    /// </summary>
    private sealed class TimerOnRequest : Component
    {
        public const float DelaySeconds = 1.5f;

        private volatile bool _requested;
        private volatile bool _fired;
        private volatile bool _ran;
        private volatile Action? _action;

        public bool Ran => _ran;

        /// <summary>Runs the action in the next frame, which it wakes; <see cref="Ran"/> tells when it did.</summary>
        public void RunInFrame(Action action)
        {
            _ran = false;
            _action = action;
            World.Wake();
        }

        public bool Requested
        {
            get => _requested;
            set => _requested = value;
        }

        public bool Fired => _fired;

        protected override void Update()
        {
            if (Interlocked.Exchange(ref _action, null) is { } action)
            {
                action();
                _ran = true;
            }

            if (_requested)
            {
                _requested = false;
                Invoke(() => _fired = true, DelaySeconds);
            }
        }
    }
}
