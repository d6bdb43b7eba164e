using System.Collections;

namespace Doubledeck.Engine;

/// <summary>
/// The one frame loop of every run: each turn checks for a quit, lets the driver (a script or a bot)
/// take its step, has the host report input and the time passed, runs the world's frame with the
/// host drawing it, and lets the host pace. Without a host, frames are exactly
/// <see cref="FixedFrameTime"/> long, nothing is drawn and the input is whatever the caller injected.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>The frame time of a run without a window, and the time a driver counts its waits in.</summary>
    public const float FixedFrameTime = 1f / 60f;

    private readonly Action? _draw;

    public FrameLoop(World world, IFrameHost? host = null)
    {
        World = world;
        Host = host;
        if (host != null)
        {
            _draw = () => host.Draw(this);
        }
    }

    public World World { get; }

    public IFrameHost? Host { get; }

    /// <summary>Plays the run: one step before each frame; the loop ends when it has no more.</summary>
    public IEnumerator? Driver { get; set; }

    /// <summary>The loop ends once this many frames have run, if set.</summary>
    public long? FrameLimit { get; set; }

    /// <summary>Frames run by this loop so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Why the last <see cref="Run"/> returned; null before one has.</summary>
    public QuitReason? EndReason { get; private set; }

    /// <summary>The frame being run is the last one the limit allows.</summary>
    public bool IsLastFrame => FrameLimit is { } limit && FramesRun >= limit;

    /// <summary>Frames the given game time takes, at least one.</summary>
    public static int FramesFor(float seconds) => Math.Max(1, (int)MathF.Ceiling((seconds / FixedFrameTime) - 1e-4f));

    /// <summary>
    /// Runs frames until the quit is requested, the host closes, the driver finishes or the frame
    /// limit is reached, and says which. This is the only way out of the loop: the caller's clean
    /// quit follows it, whatever the reason.
    /// </summary>
    public QuitReason Run(CancellationToken quit = default)
    {
        World.MakeCurrent();
        Host?.Started(this);
        // A host that sleeps while nothing moves must hear a quit asked for from another thread.
        using var wakeOnQuit = quit.Register(World.Wake);
        var reason = RunUntilEnd(quit);
        EndReason = reason;
        Host?.Ended(this, reason);
        return reason;
    }

    private QuitReason RunUntilEnd(CancellationToken quit)
    {
        while (true)
        {
            if (quit.IsCancellationRequested)
            {
                return QuitReason.QuitRequested;
            }

            if (Host is { Closed: true })
            {
                return QuitReason.WindowClosed;
            }

            if (Host != null && Host.WaitWhileHidden())
            {
                continue;
            }

            if (Driver != null && !Driver.MoveNext())
            {
                return QuitReason.DriverFinished;
            }

            Step();
            if (IsLastFrame)
            {
                return QuitReason.FrameLimit;
            }
        }
    }

    /// <summary>Runs one frame: the host's input and clock, the world's frame drawn by the host, then the host's pacing.</summary>
    public void Step()
    {
        float seconds = Host?.BeginFrame(this) ?? FixedFrameTime;
        FramesRun++;
        World.Frame(seconds, _draw);
        Host?.EndFrame(this);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames while the condition holds, for at most the given game time; true when it stopped holding.</summary>
    public bool StepWhile(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FixedFrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (!condition())
            {
                return true;
            }

            Step();
        }

        return !condition();
    }
}
