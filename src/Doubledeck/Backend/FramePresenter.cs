using System.Diagnostics;
using Doubledeck.Engine;
using Raylib = Raylib_cs.Raylib;

namespace Doubledeck.Backend;

/// <summary>
/// Shows the frames: draws a frame only when its picture changed, keeps the frames to a steady beat,
/// and, when nothing moves and nothing is due, lets the window wait for an event instead of waking
/// sixty times a second. It wakes for input, a resize, a change of focus, an expose, the world's
/// next due time, or a call of <see cref="World.Wake"/> from another thread, which writes to the
/// window library's wake pipe and never talks to X itself. Where that pipe is not found the window
/// never waits for events, since nothing but X could end the wait.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    // An unchanged picture is still redrawn this often while frames run, in case the window system
    // lost it; a resize, a change of focus or an expose redraws at once.
    private const int RedrawEvery = 600;

    // The raw button events come on a connection of their own, which does not end the wait: after a
    // wake the frames run on a moment, so a press or release that trails its window event is read.
    private static readonly TimeSpan AwakeAfterWake = TimeSpan.FromMilliseconds(150);

    private readonly SceneDrawer _drawer;
    private readonly ScreenCapture _capture;
    private readonly WindowInput _input;
    private readonly X11ExposeWatch? _exposes;
    private readonly WindowWakePipe? _wakePipe;
    private readonly Timer? _dueTimer;
    private long _previousFrameStart;
    private long _nextDeadline;
    private int _framesSincePresent;
    private bool _wasFocused;
    private bool _presented;
    private bool _exposed;
    private long _wokenAt;

    /// <param name="wakePipe">The window library's own wake, which other threads use; without it the window does not sleep.</param>
    public FramePresenter(SceneDrawer drawer, ScreenCapture capture, WindowInput input, WindowWakePipe? wakePipe)
    {
        _drawer = drawer;
        _capture = capture;
        _input = input;
        _exposes = wakePipe != null ? X11ExposeWatch.TryOpen() : null;
        if (_exposes != null)
        {
            _wakePipe = wakePipe;
            _dueTimer = new Timer(_ => wakePipe!.Wake());
        }
    }

    /// <summary>Frames whose picture did not change and so were not drawn again.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Waits for events that ended with the window asleep, for the tests and benchmarks.</summary>
    public long Sleeps { get; private set; }

    /// <summary>Whether this window can sleep at all: it needs a way to be woken from other threads.</summary>
    public bool CanSleep => _wakePipe != null;

    /// <summary>Lets background work wake the window: the world's wake ends the wait for events.</summary>
    public void Attach(World world)
    {
        if (_wakePipe != null)
        {
            world.WakeHandler = _wakePipe.Wake;
        }
    }

    /// <summary>The real time since the last frame began; one frame's worth after a pause.</summary>
    public float BeginFrame(int frameRate)
    {
        long now = Stopwatch.GetTimestamp();
        float delta = _previousFrameStart == 0 ? 1f / Math.Max(1, frameRate) : (float)Stopwatch.GetElapsedTime(_previousFrameStart, now).TotalSeconds;
        _previousFrameStart = now;
        return delta;
    }

    /// <summary>The clock starts again after a pause (a hidden window), so the next frame sees no jump.</summary>
    public void Restart()
    {
        _previousFrameStart = 0;
        _nextDeadline = 0;
    }

    /// <summary>Draws the frame when its picture changed or must be shown again; otherwise leaves the last one on screen.</summary>
    public void Present(World world, string? lastFrameShot)
    {
        bool changed = _drawer.Prepare(world);
        bool capturing = _capture.Pending || lastFrameShot != null;
        bool focused = Raylib.IsWindowFocused();
        bool windowChanged = focused != _wasFocused || Raylib.IsWindowResized() || _exposed;
        _wasFocused = focused;
        _exposed = false;
        if (!changed && !capturing && !windowChanged && _framesSincePresent < RedrawEvery)
        {
            // Nothing moved: the window keeps showing the last picture.
            _framesSincePresent++;
            FramesSkipped++;
            _presented = false;
            return;
        }

        _framesSincePresent = 0;
        _presented = true;
        Raylib.BeginDrawing();
        _drawer.Draw();
        _capture.TakeRequested();
        if (lastFrameShot != null)
        {
            _capture.Take(lastFrameShot, announce: false);
        }

        Raylib.EndDrawing();
        _input.AfterPoll();
    }

    /// <summary>
    /// Ends the frame: when the frame drew nothing new, <paramref name="maySleep"/> holds and the world
    /// has nothing due within a frame, waits for an event, up to the world's next due time; otherwise
    /// sleeps out the rest of the frame, a frame that drew nothing only until a press.
    /// </summary>
    public void EndFrame(World world, bool maySleep)
    {
        int frameRate = world.Time.TargetFrameRate;
        // A held button may be let go with only a raw event to tell.
        if (!_presented && maySleep && CanSleep && !_input.NeedsPolling && !world.Input.PointerHeld
            && Stopwatch.GetElapsedTime(_wokenAt) > AwakeAfterWake)
        {
            double due = world.SecondsUntilDue();
            double scale = world.Time.TimeScale;
            double realDue = scale > 0 ? due / scale : double.PositiveInfinity;
            if (realDue > 1.0 / Math.Max(1, frameRate))
            {
                Sleep(world, realDue);
                return;
            }
        }

        if (!_presented && maySleep && CanSleep)
        {
            PaceAwake(frameRate);
            return;
        }

        Pace(frameRate);
    }

    /// <summary>
    /// Waits out the rest of a frame that drew nothing, as <see cref="Pace"/> does, but a press, a
    /// resize, a change of focus or an expose ends the wait: the answer is drawn at once, not a frame
    /// later. The pointer's moves do not end it, or a moving mouse would run frames at its own rate.
    /// </summary>
    private void PaceAwake(int frameRate)
    {
        if (frameRate <= 0)
        {
            _nextDeadline = 0;
            return;
        }

        long now = Stopwatch.GetTimestamp();
        long remaining = SleepTicks(ref _nextDeadline, now, Stopwatch.Frequency / frameRate);
        if (remaining <= 0)
        {
            return;
        }

        long deadline = now + remaining;
        bool answer = false;
        while (!answer)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            // The timer counts whole milliseconds and may end the wait early: the last bit is slept.
            if (left < Stopwatch.Frequency / 1000)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, left) / (double)Stopwatch.Frequency));
                break;
            }

            _dueTimer!.Change(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency), Timeout.InfiniteTimeSpan);
            Raylib.EnableEventWaiting();
            Raylib.PollInputEvents();
            Raylib.DisableEventWaiting();
            _input.AfterPoll();
            _exposed |= _exposes!.TakeExposed();
            answer = _input.PressWaiting || _exposed || Raylib.IsWindowResized() || Raylib.IsWindowFocused() != _wasFocused;
        }

        _dueTimer!.Change(Timeout.Infinite, Timeout.Infinite);
        if (answer)
        {
            // The beat starts over from this early frame.
            _nextDeadline = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// Waits for an event or the due time; the time slept is the world's idle time, so timed waits
    /// keep their times while the next frame's step stays one frame long.
    /// </summary>
    private void Sleep(World world, double seconds)
    {
        long start = Stopwatch.GetTimestamp();
        if (!double.IsPositiveInfinity(seconds))
        {
            _dueTimer!.Change(TimeSpan.FromSeconds(Math.Min(seconds, int.MaxValue / 1000.0)), Timeout.InfiniteTimeSpan);
        }

        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        _dueTimer!.Change(Timeout.Infinite, Timeout.Infinite);
        _input.AfterPoll();
        _wokenAt = Stopwatch.GetTimestamp();
        Sleeps++;
        _exposed = _exposes!.TakeExposed();
        world.PassIdleTime(Stopwatch.GetElapsedTime(start).TotalSeconds);
        Restart();
    }

    /// <summary>Sleeps out the rest of the frame; frames keep to a steady beat, catching up after a late one.</summary>
    private void Pace(int frameRate)
    {
        if (frameRate <= 0)
        {
            _nextDeadline = 0;
            return;
        }

        long remaining = SleepTicks(ref _nextDeadline, Stopwatch.GetTimestamp(), Stopwatch.Frequency / frameRate);
        if (remaining > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining / (double)Stopwatch.Frequency));
        }
    }

    /// <summary>
    /// The ticks to sleep at <paramref name="now"/> before the next frame of a beat of <paramref name="period"/>,
    /// whose current frame began at <paramref name="deadline"/>. A frame that overran its period is followed at
    /// once, and the beat catches up; one more than a period behind the beat, or a clock set back, starts the
    /// beat over from now: sleeping then would only lose a frame. A sleep counts whole milliseconds and may end
    /// a little early, so the next deadline may lie a little more than a period ahead: that is still the beat.
    /// </summary>
    internal static long SleepTicks(ref long deadline, long now, long period)
    {
        deadline += period;
        if (now - deadline > period || deadline - now > 2 * period)
        {
            deadline = now;
            return 0;
        }

        return Math.Max(0, deadline - now);
    }

    public void Dispose()
    {
        _wakePipe?.Close();
        _dueTimer?.Dispose();
        _exposes?.Dispose();
    }
}
