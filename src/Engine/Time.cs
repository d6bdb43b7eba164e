namespace Doubledeck.Engine;

/// <summary>Frame time of a world. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/>.</summary>
public sealed class Time
{
    private double _idleSinceFrame;

    private float _deltaTime;

    /// <summary>
    /// Scaled seconds of the current frame. Reading it counts time by frames, so it asks for the next
    /// frame too: a count-up, a strip's time or a replay's pause runs on while nothing else moves,
    /// and a host that sleeps between frames stays awake for it. What counts time with no need of
    /// frames reads <see cref="SecondsSinceLastFrame"/>.
    /// </summary>
    public float DeltaTime
    {
        get
        {
            Counted = true;
            return _deltaTime;
        }
    }

    /// <summary>Scaled seconds since the last frame, slept ones included; reading it asks for no frame.</summary>
    public double SecondsSinceLastFrame => _deltaTime + IdleBefore;

    /// <summary>Whether <see cref="DeltaTime"/> was read in this frame.</summary>
    internal bool Counted { get; private set; }

    /// <summary>The frame's seconds, for the world's own stepping, which asks for no frame by itself.</summary>
    internal float FrameSeconds => _deltaTime;

    /// <summary>Real seconds of the current frame (after the clamp).</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since the world started, summed in double precision.</summary>
    public double Elapsed { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Real seconds slept through just before this frame, with nothing due; they are in <see cref="Elapsed"/> but not in <see cref="DeltaTime"/>.</summary>
    public double IdleBefore { get; private set; }

    internal void Skip(double realSeconds)
    {
        double seconds = Math.Max(0d, realSeconds) * Math.Max(0f, TimeScale);
        _idleSinceFrame += seconds;
        Elapsed += seconds;
    }

    internal void Advance(float realDelta)
    {
        FrameCount++;
        IdleBefore = _idleSinceFrame;
        _idleSinceFrame = 0;
        UnscaledDeltaTime = Math.Max(0f, realDelta);
        _deltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Elapsed += _deltaTime;
        Counted = false;
    }
}
