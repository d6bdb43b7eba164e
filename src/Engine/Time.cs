namespace Doubledeck.Engine;

/// <summary>Frame time of a world. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/>.</summary>
public sealed class Time
{
    private double _idleSinceFrame;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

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
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Elapsed += DeltaTime;
    }
}
