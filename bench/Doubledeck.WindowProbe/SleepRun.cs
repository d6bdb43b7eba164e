using System.Diagnostics;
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
/// all (a strip goes after its time, the game-over count-up reaches its score); and it quits when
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
            RealGameRun.WriteSave(dir, 10);
            string prefs = Path.Combine(dir, "prefs.json");
            File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"Level\":3", $"\"Level\":3,\"Score\":{FinalScore}", StringComparison.Ordinal));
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
        if (!Check(shown >= UndoControl.MessageSeconds - 0.05 && shown <= UndoControl.MessageSeconds + 0.5,
                $"the undo's \"no move\" strip goes after its time with no input ({shown:0.00} s, {UndoControl.MessageSeconds} s meant)")
            || !Check(Asleep(lastFrame), "and it sleeps again"))
        {
            return false;
        }

        var panel = screen.Ui!.GameOverPanel!;
        timer.RunInFrame(() => panel.Show());
        double counted = Until(() => timer.Ran && !panel.Counting);
        // Done counting, the panel shows the game's score, which the prepared save set.
        return Check(counted <= GameOverPanel.CountSeconds + 2 && screen.Levels.Score == FinalScore,
                $"the game-over count-up reaches its score ({screen.Levels.Score}) with no input in {counted:0.00} s ({GameOverPanel.CountSeconds} s meant)")
            && Check(Asleep(lastFrame), "and it sleeps again");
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
