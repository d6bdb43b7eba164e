namespace Doubledeck.Engine;

/// <summary>Frame time of a world. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/>.</summary>
public sealed class Time
{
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

    internal void Advance(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Max(0f, realDelta);
        DeltaTime = UnscaledDeltaTime * Math.Max(0f, TimeScale);
        Elapsed += DeltaTime;
    }
}
