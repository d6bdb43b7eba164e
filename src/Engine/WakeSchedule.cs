namespace Doubledeck.Engine;

/// <summary>
/// What a world asked for besides its routines and timers, so a host that sleeps between frames knows
/// when to come back: the next frame (kept awake), soon from another thread (a wake), or at a game time.
/// </summary>
internal sealed class WakeSchedule
{
    private bool _keptAwake;
    private double _wakeAt = double.PositiveInfinity;
    private volatile bool _wakeRequested;

    public Action? Handler { get; set; }

    /// <summary>Whether the next frame is wanted whatever else is due.</summary>
    public bool NextFrameWanted => _keptAwake || _wakeRequested;

    /// <summary>The game time asked for, or infinity.</summary>
    public double At => _wakeAt;

    public void Wake()
    {
        _wakeRequested = true;
        Handler?.Invoke();
    }

    public void KeepAwake() => _keptAwake = true;

    public void WakeAt(double time) => _wakeAt = Math.Min(_wakeAt, time);

    /// <summary>A frame answers what was asked before it: this frame's components ask again if they still want one.</summary>
    public void BeginFrame()
    {
        _keptAwake = false;
        _wakeRequested = false;
    }

    /// <summary>A time asked for is spent once the clock reaches it.</summary>
    public void Passed(double now)
    {
        if (_wakeAt <= now + 1e-6)
        {
            _wakeAt = double.PositiveInfinity;
        }
    }
}
