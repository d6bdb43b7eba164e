/*
 * Checks how FrameLoop runs frames, with and without a host, and how the world reports when its
 * next frame is due. ScriptedHost and the driver routines write to one shared call list, so a
 * single comparison shows the order of the steps in a run. Tests without a host step the loop by
 * hand at the fixed frame time and compare the world's clock, its idle time and SecondsUntilDue.
 * Two small components stand for the two ways of counting time, by frame time and by all the time
 * that passed.
 */
using System.Collections;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

/// <summary>The one loop every run goes through: what ends it, and the order of its steps in a frame.</summary>
public sealed class FrameLoopTests : IDisposable
{
    /// <summary>
    /// A new world for each test, so elapsed time and the frame count start at zero.
    /// </summary>
    private readonly TestWorld _t = TestWorld.Bare();
    /// <summary>
    /// Written by both the host and the Steps driver; their entries interleave in the order the
    /// loop calls them.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void EachFrameTakesTheDriversStepThenTheHostsInputFrameDrawingAndPace()
    {
        var host = new ScriptedHost(_calls);
        // Steps(2) yields twice and then ends on a third resume. Hence three "driver" entries but
        // two frames: the resume that ends the driver is followed by no input or drawing.
        var loop = new FrameLoop(_t.World, host) { Driver = Steps(2) };

        Assert.Equal(QuitReason.DriverFinished, loop.Run(TestContext.Current.CancellationToken));
        Assert.Equal(["started", "driver", "input", "draw", "end", "driver", "input", "draw", "end", "driver", "ended DriverFinished"], _calls);
        Assert.Equal(2, loop.FramesRun);
        // The host's clock gives the frame time: two frames of 0.05 s.
        Assert.Equal(0.1, _t.World.Time.Elapsed, 5);
    }

    [Theory]
    [InlineData("limit", QuitReason.FrameLimit, 3)]
    [InlineData("closed", QuitReason.WindowClosed, 2)]
    [InlineData("quit", QuitReason.QuitRequested, 0)]
    public void TheLoopEndsForOneReasonAndTellsTheHost(string ending, QuitReason expected, long frames)
    {
        using var quit = new CancellationTokenSource();
        var host = new ScriptedHost(_calls) { CloseAfter = ending == "closed" ? 2 : -1 };
        // The ten-step driver outlasts the other endings, so DriverFinished cannot come first. A
        // null frame limit means no limit.
        var loop = new FrameLoop(_t.World, host) { Driver = Steps(10), FrameLimit = ending == "limit" ? 3 : null };
        if (ending == "quit")
        {
            // Cancelled before Run starts, which is why zero frames are expected for this case.
            quit.Cancel();
        }

        Assert.Equal(expected, loop.Run(quit.Token));
        Assert.Equal(expected, loop.EndReason);
        Assert.Equal(frames, loop.FramesRun);
        // Ended must be the host's last call, whichever reason stopped the loop, even when no
        // frame was run.
        Assert.Equal("ended " + expected, _calls[^1]);
    }

    [Fact]
    public void AHiddenHostRunsNoFramesAndTheGameTimeStandsStill()
    {
        // Each hidden turn uses up one wait and no frame, so three turns pass and the limit of one
        // frame is still unspent when the host is shown.
        var host = new ScriptedHost(_calls) { HiddenTurns = 3 };
        var loop = new FrameLoop(_t.World, host) { FrameLimit = 1 };

        Assert.Equal(QuitReason.FrameLimit, loop.Run(TestContext.Current.CancellationToken));
        Assert.Equal(["started", "hidden", "hidden", "hidden", "input", "draw", "end", "ended FrameLimit"], _calls);
        Assert.Equal(1, _t.World.Time.FrameCount);
    }

    [Fact]
    public void WithoutAHostFramesAreFixedAndStepWhileStopsWhenTheConditionDoes()
    {
        var loop = new FrameLoop(_t.World);
        int frames = 0;
        // The counter goes up in the condition, which is asked before each frame: it holds for 1
        // to 4 and fails at 5, giving four frames. The result is true when the condition ended the
        // stepping and false when time ran out.
        Assert.True(loop.StepWhile(() => ++frames < 5, maxSeconds: 1f));
        Assert.Equal(4, loop.FramesRun);
        Assert.Equal(4 * FrameLoop.FixedFrameTime, _t.World.Time.Elapsed, 5);

        // A condition that keeps holding stops at the time limit: one second of frames.
        Assert.False(loop.StepWhile(() => true, maxSeconds: 1f));
        Assert.Equal(4 + 60, loop.FramesRun);
    }

    [Fact]
    public async Task AWorldSaysWhenItIsNextDueAndTimeSleptThroughKeepsTimedWaitsOnTime()
    {
        var loop = new FrameLoop(_t.World);
        var owner = new SceneObject(_t.World, "owner").AddComponent<Plain>();
        loop.Step();
        // Infinity means that nothing is waiting for time or for a frame, so a host could sleep
        // until it is woken.
        Assert.Equal(double.PositiveInfinity, _t.World.SecondsUntilDue());

        bool called = false, resumed = false;
        owner.Invoke(() => called = true, 2f);
        owner.StartRoutine(WaitThen(3f, () => resumed = true));
        // The earliest wait decides: the call at 2 s comes before the routine at 3 s.
        Assert.Equal(2.0, _t.World.SecondsUntilDue(), 5);

        // Slept through up to the delayed call: it runs in the next frame, which is still one frame long.
        _t.World.PassIdleTime(2.0);
        loop.Step();
        Assert.True(called);
        Assert.Equal(FrameLoop.FixedFrameTime, _t.World.Time.DeltaTime, 5);
        Assert.Equal(2.0, _t.World.Time.IdleBefore, 5);
        // Of the routine's 3 s, 2 s were slept and one frame has run, so 1 s less a frame is left.
        // Slept time counts for waits but not for DeltaTime.
        Assert.Equal(1.0 - FrameLoop.FixedFrameTime, _t.World.SecondsUntilDue(), 4);

        _t.World.PassIdleTime(_t.World.SecondsUntilDue());
        loop.Step();
        Assert.True(resumed);
        // The idle time belongs to the one frame after the sleep; a further frame without sleep
        // must report zero.
        loop.Step();
        Assert.Equal(0.0, _t.World.Time.IdleBefore);

        // A routine that waits for frames, a kept-awake frame and a wake from elsewhere are all due at once.
        owner.StartRoutine(Frames(2));
        Assert.Equal(0.0, _t.World.SecondsUntilDue());
        // Three steps are enough to resume past both yields and let the routine end, after which
        // nothing is due.
        loop.Step(3);
        Assert.Equal(double.PositiveInfinity, _t.World.SecondsUntilDue());
        _t.World.KeepAwake();
        Assert.Equal(0.0, _t.World.SecondsUntilDue());
        // Uses up the kept-awake frame. If KeepAwake lasted longer, the next check would give 0
        // and not 0.5.
        loop.Step();
        _t.World.WakeAt(_t.World.Time.Elapsed + 0.5);
        Assert.Equal(0.5, _t.World.SecondsUntilDue(), 5);
        int woken = 0;
        _t.World.WakeHandler = () => woken++;
        // Wake is called from a pool thread; the handler must run once and the world must be due
        // at once when the task is done.
        await Task.Run(_t.World.Wake, TestContext.Current.CancellationToken);
        Assert.Equal(1, woken);
        Assert.Equal(0.0, _t.World.SecondsUntilDue());
    }

    /// <summary>A count of frame times (a strip's seconds, a count-up) would stall in a sleeping window unless it is given the next frame.</summary>
    [Fact]
    public void WhatCountsFrameTimeIsDueAtOnceAndWhatCountsAllTimeAsksForNoFrame()
    {
        var loop = new FrameLoop(_t.World);
        var countdown = new SceneObject(_t.World, "countdown").AddComponent<Countdown>();
        // 0.05 s is about three frames at 60 per second, so some is left after the first step and
        // the world must ask for the next frame.
        countdown.Left = 0.05f;
        loop.Step();
        Assert.Equal(0.0, _t.World.SecondsUntilDue());

        loop.StepWhile(() => countdown.Left > 0f, maxSeconds: 1f);
        // The frame that brought the count to zero still read the frame time. One more frame, in
        // which Countdown reads nothing, is needed before the world has nothing due.
        loop.Step();
        Assert.Equal(double.PositiveInfinity, _t.World.SecondsUntilDue());

        // The time played counts slept seconds too, and needs no frames for it.
        var clock = new SceneObject(_t.World, "clock").AddComponent<AllTime>();
        _t.World.PassIdleTime(5.0);
        loop.Step();
        // A single update after the sleep picks up the 5 s and the frame itself.
        Assert.Equal(5.0 + FrameLoop.FixedFrameTime, clock.Seconds, 4);
        Assert.Equal(double.PositiveInfinity, _t.World.SecondsUntilDue());
    }

    [Fact]
    public void AQuitFromAnotherThreadWakesTheHost()
    {
        using var quit = new CancellationTokenSource();
        var host = new ScriptedHost(_calls);
        var loop = new FrameLoop(_t.World, host) { Driver = QuitAfterOne(quit) };
        int woken = 0;
        _t.World.WakeHandler = () => woken++;

        Assert.Equal(QuitReason.QuitRequested, loop.Run(quit.Token));
        Assert.Equal(1, woken);
    }

    /// <summary>
    /// Cancels on the second resume, while Run is under way. The yield after it keeps the driver
    /// unfinished, so the run ends with QuitRequested and not DriverFinished.
    /// </summary>
    private static IEnumerator QuitAfterOne(CancellationTokenSource quit)
    {
        yield return null;
        quit.Cancel();
        yield return null;
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Logs count + 1 entries: one before each yield and one on the resume that ends it.
    /// </summary>
    private IEnumerator Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _calls.Add("driver");
            yield return null;
        }

        _calls.Add("driver");
    }

    /// <summary>
    /// Logs each call from the loop and plays a set course: some hidden turns first, then frames of
    /// 0.05 s, then perhaps a closed window.
    /// </summary>
    private sealed class ScriptedHost(List<string> calls) : IFrameHost
    {
        private int _frames;

        /// <summary>
        /// Number of finished frames after which the window counts as closed; a negative value
        /// keeps it open.
        /// </summary>
        public int CloseAfter { get; init; } = -1;

        public int HiddenTurns { get; set; }

        public bool Closed => CloseAfter >= 0 && _frames >= CloseAfter;

        public void Started(FrameLoop frameLoop) => calls.Add("started");

        /// <summary>
        /// Returns true while it was hidden, which makes the loop ask again without a frame, and
        /// false once frames may run.
        /// </summary>
        public bool WaitWhileHidden()
        {
            if (HiddenTurns == 0)
            {
                return false;
            }

            HiddenTurns--;
            calls.Add("hidden");
            return true;
        }

        public float BeginFrame(FrameLoop frameLoop)
        {
            calls.Add("input");
            return 0.05f;
        }

        public void Draw(FrameLoop frameLoop) => calls.Add("draw");

        public void EndFrame(FrameLoop frameLoop)
        {
            // Counted at the end of a frame, so Closed turns true between frames and CloseAfter =
            // 2 gives two whole frames.
            _frames++;
            calls.Add("end");
        }

        public void Ended(FrameLoop frameLoop, QuitReason reason) => calls.Add("ended " + reason);
    }

    /// <summary>
    /// Reads DeltaTime while something is left and stops reading it at zero. The last subtraction
    /// may leave Left slightly below zero.
    /// </summary>
    private sealed class Countdown : Component
    {
        public float Left { get; set; }

        protected internal override void Update()
        {
            if (Left > 0f)
            {
                Left -= World.Time.DeltaTime;
            }
        }
    }

    /// <summary>
    /// Adds up slept time as well as frame time, and so keeps right without asking for frames.
    /// </summary>
    private sealed class AllTime : Component
    {
        public double Seconds { get; private set; }

        protected internal override void Update() => Seconds += World.Time.SecondsSinceLastFrame;
    }
}
