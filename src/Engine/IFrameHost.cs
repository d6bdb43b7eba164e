namespace Doubledeck.Engine;

/// <summary>Where a <see cref="FrameLoop"/> runs: the clock, input and drawing of a window, or of a test.</summary>
public interface IFrameHost
{
    /// <summary>The loop is about to run its first frame on this host.</summary>
    void Started(FrameLoop frameLoop);

    /// <summary>True once the host ends the run itself, as a window does when its close button is pressed.</summary>
    bool Closed { get; }

    /// <summary>While nobody can see a frame (a minimised window), waits a little and says true: no frame runs then.</summary>
    bool WaitWhileHidden();

    /// <summary>Reports the input since the last frame to the world; returns the real seconds since then.</summary>
    float BeginFrame(FrameLoop frameLoop);

    /// <summary>Draws the world, at the drawing point of the frame.</summary>
    void Draw(FrameLoop frameLoop);

    /// <summary>After a frame: shows it and keeps to the frame rate.</summary>
    void EndFrame(FrameLoop frameLoop);

    /// <summary>The loop has stopped for the given reason; the world may still be stepped afterwards.</summary>
    void Ended(FrameLoop frameLoop, QuitReason reason);
}
